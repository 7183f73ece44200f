namespace Varnholt.Engine.Services;

/// <summary>Result of the ad mediation's start-up, passed to <see cref="IAdMediation.OnSdkInitialized"/>.</summary>
/// <param name="Succeeded">False when the mediation could not start (bad key, no configuration); loads will then fail.</param>
/// <param name="Message">Why it failed, or any note about the start-up.</param>
public sealed record AdSdkConfiguration(bool Succeeded, string? Message = null);
