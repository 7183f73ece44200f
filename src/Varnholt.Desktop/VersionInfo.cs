using System.Reflection;

namespace Varnholt.Desktop;

/// <summary>The build's version, as <c>--version</c> prints it and crash reports carry it.</summary>
public static class VersionInfo
{
    /// <summary>The informational version (with the source revision when the build knew it), e.g. "1.0.0+3f2a9c1".</summary>
    public static string Text { get; } =
        typeof(VersionInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(VersionInfo).Assembly.GetName().Version?.ToString()
        ?? "unknown";
}
