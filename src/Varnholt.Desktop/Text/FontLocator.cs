using System.ComponentModel;
using System.Diagnostics;
using Varnholt.Engine;

namespace Varnholt.Desktop.Text;

/// <summary>
/// Finds a TrueType font on this machine: first through fontconfig (<c>fc-match</c>), then at the places distributions
/// usually install one. Nothing found means the caller falls back to Raylib's built-in font.
/// </summary>
public static class FontLocator
{
    /// <summary>What fontconfig is asked for, best first.</summary>
    public static readonly IReadOnlyList<string> Patterns = ["DejaVu Sans:bold", "sans-serif:bold:fontformat=TrueType"];

    public static readonly IReadOnlyList<string> FallbackPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    ];

    // fontconfig may first build its cache; beyond this the start-up would be noticeably late.
    private static readonly TimeSpan s_queryTimeout = TimeSpan.FromSeconds(2);

    /// <summary>A usable font file on this machine, or null.</summary>
    public static string? Find(Log? log = null) => Find(QueryFontconfig, FallbackPaths, log);

    /// <summary>The first usable answer of <paramref name="query"/> for <see cref="Patterns"/>, else the first usable fallback.</summary>
    public static string? Find(Func<string, string?> query, IEnumerable<string> fallbacks, Log? log = null)
    {
        foreach (string pattern in Patterns)
        {
            string? answer = query(pattern);
            if (answer is null)
                continue;
            if (IsUsableFont(answer))
                return answer;
            log?.Info($"fontconfig offered {answer} for '{pattern}', which cannot be loaded as a TrueType font.");
        }
        foreach (string path in fallbacks)
        {
            if (IsUsableFont(path))
                return path;
        }
        return null;
    }

    /// <summary>Asks fontconfig for the file of a font pattern; null when fontconfig is missing, slow or has no answer.</summary>
    public static string? QueryFontconfig(string pattern)
    {
        var psi = new ProcessStartInfo("fc-match")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        psi.ArgumentList.Add("-f");
        psi.ArgumentList.Add("%{file}");
        psi.ArgumentList.Add(pattern);
        try
        {
            using var process = Process.Start(psi);
            if (process is null)
                return null;
            var output = process.StandardOutput.ReadToEndAsync();
            process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(s_queryTimeout))
            {
                process.Kill(entireProcessTree: true);
                return null;
            }
            string file = output.Result.Trim();
            return process.ExitCode == 0 && file.Length > 0 ? file : null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// A .ttf or .otf file whose header is a single TrueType or OpenType font (collections and web fonts are not loadable).
    /// </summary>
    public static bool IsUsableFont(string path)
    {
        string ext = Path.GetExtension(path);
        if (!ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) && !ext.Equals(".otf", StringComparison.OrdinalIgnoreCase))
            return false;
        try
        {
            Span<byte> head = stackalloc byte[4];
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            if (file.ReadAtLeast(head, 4, throwOnEndOfStream: false) < 4)
                return false;
            return head is [0x00, 0x01, 0x00, 0x00] or [(byte)'t', (byte)'r', (byte)'u', (byte)'e'] or [(byte)'O', (byte)'T', (byte)'T', (byte)'O'];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }
}
