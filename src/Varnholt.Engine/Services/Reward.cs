namespace Varnholt.Engine.Services;

/// <summary>What a rewarded ad grants when watched to the end.</summary>
public sealed record Reward(string Label, int Amount);
