using Varnholt.Engine.Animation;

namespace Varnholt.Engine;

public sealed partial class World
{
    private AnimationSystem? _animators;

    /// <summary>The animators of this world, advanced in the animation phase of each frame.</summary>
    public AnimationSystem Animators => _animators ??= CreateAnimationSystem();

    private AnimationSystem CreateAnimationSystem()
    {
        var system = new AnimationSystem();
        AddSystem(system);
        return system;
    }
}
