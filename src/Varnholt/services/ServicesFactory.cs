using Varnholt.Engine;

namespace Varnholt.Services;

/// <summary>Builds the services' scene objects; the lobby scene calls it.</summary>
public static class ServicesFactory
{
    public const string PersistentObjectName = "Services";
    public const string SocialObjectName = "Social SDK";

    /// <summary>
    /// Adds to <paramref name="scene"/> (the lobby) the services object that survives scene loads — haptics on every
    /// press and the ads manager, so the game scene's panels always find a started <see cref="ADManager.instance"/> —
    /// and the social start-up, which stays in the lobby and acts each time the lobby loads. Later lobby loads bring
    /// copies that remove themselves. Returns the persistent object.
    /// </summary>
    public static GameObject CreatePersistent(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var services = scene.CreateObject(PersistentObjectName);
        // The haptics component marks the object to survive scene loads; the ads manager rides along on it.
        services.AddComponent<VibrationHandler>();
        services.AddComponent<ADManager>();
        scene.CreateObject(SocialObjectName).AddComponent<SocialSdkManager>();
        return services;
    }
}
