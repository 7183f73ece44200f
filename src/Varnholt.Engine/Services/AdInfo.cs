namespace Varnholt.Engine.Services;

/// <summary>What the ad mediation reports about one ad: its unit, format, the network that served it, and its revenue.</summary>
/// <param name="AdUnitIdentifier">The ad unit the ad was loaded for.</param>
/// <param name="Format">Interstitial or rewarded.</param>
/// <param name="NetworkName">Name of the ad network that filled the request.</param>
/// <param name="Placement">The placement passed to the show request, if any.</param>
/// <param name="Revenue">Revenue of the impression in US dollars; 0 until it is known.</param>
public sealed record AdInfo(string AdUnitIdentifier, AdFormat Format, string NetworkName, string? Placement = null, double Revenue = 0);
