namespace Varnholt.Engine.Services;

/// <summary>The error of a failed ad load or display.</summary>
public sealed record ErrorInfo(AdErrorCode Code, string Message);
