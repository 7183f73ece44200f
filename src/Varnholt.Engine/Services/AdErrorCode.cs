namespace Varnholt.Engine.Services;

/// <summary>Why an ad failed to load or to display.</summary>
public enum AdErrorCode
{
    /// <summary>No reason given.</summary>
    Unspecified = 0,

    /// <summary>No network had an ad to give.</summary>
    NoFill = 1,

    /// <summary>The network could not be reached or answered with an error.</summary>
    NetworkError = 2,

    /// <summary>The network did not answer in time.</summary>
    NetworkTimeout = 3,

    /// <summary>Missing or malformed SDK key or ad unit.</summary>
    InvalidConfiguration = 4,

    /// <summary>A show was asked for while no ad was loaded.</summary>
    NotReady = 5,

    /// <summary>The ad was loaded but could not be put on screen.</summary>
    DisplayFailed = 6,
}
