/*
 * Flattens two scene trees into typed lists. Collect empties the results of the last walk, then
 * visits the active scene and the persistent one, going down from the roots through live, active
 * objects. What it found stays valid until the next Collect, which refills the same list
 * instances, so a caller that needs it longer must copy it.
 */
using Varnholt.Combat;
using Varnholt.Effects;
using Varnholt.Engine;
using Varnholt.Engine.Animation;

namespace Varnholt.Desktop.Rendering;

/// <summary>
/// Walks the active scene and the survivors once per frame and sorts what is shown into lists by kind. Inactive
/// branches are skipped whole (pooled enemies and projectiles, switched-off turrets). The lists are reused.
/// </summary>
public sealed class SceneCollector
{
    /// <summary>
    /// Scratch shared by the whole recursion: an object's components are fully read before its
    /// children are visited and overwrite them.
    /// </summary>
    private readonly List<Component> _components = new(8);

    public List<Hero> Heroes { get; } = new(1);

    public List<Turret> Turrets { get; } = new(4);

    public List<EnemyLook> Enemies { get; } = new(256);

    /// <summary>
    /// Runs parallel to Enemies: the same index is the same object, with null where it has no
    /// Animator.
    /// </summary>
    public List<Animator?> EnemyAnimators { get; } = new(256);

    public List<Projectile> Projectiles { get; } = new(512);

    public List<Meteor> Meteors { get; } = new(2);

    public List<PropLook> Props { get; } = new(128);

    public List<GroundLook> Grounds { get; } = new(2);

    /// <summary>The light of highest priority, or none.</summary>
    public SceneLight? Light { get; private set; }

    public void Collect(World world)
    {
        Heroes.Clear();
        Turrets.Clear();
        Enemies.Clear();
        EnemyAnimators.Clear();
        Projectiles.Clear();
        Meteors.Clear();
        Props.Clear();
        Grounds.Clear();
        Light = null;
        Visit(world.ActiveScene);
        Visit(world.Scenes.PersistentScene);
    }

    private void Visit(Scene scene)
    {
        if (!scene.IsLoaded)
            return;
        for (int i = 0; i < scene.RootCount; i++)
            Visit(scene.GetRoot(i));
    }

    private void Visit(GameObject go)
    {
        // Testing ActiveSelf alone is enough, because returning here also drops the children of an
        // inactive parent.
        if (!go.ActiveSelf || !EngineObject.IsAlive(go))
            return;
        _components.Clear();
        go.GetComponents(_components);
        EnemyLook? enemy = null;
        Animator? animator = null;
        for (int i = 0; i < _components.Count; i++)
        {
            switch (_components[i])
            {
                case EnemyLook e:
                    enemy = e;
                    break;
                case Animator a:
                    animator = a;
                    break;
                case Hero h:
                    Heroes.Add(h);
                    break;
                case Turret t:
                    Turrets.Add(t);
                    break;
                case Projectile p:
                    Projectiles.Add(p);
                    break;
                case Meteor m:
                    Meteors.Add(m);
                    break;
                case PropLook prop:
                    Props.Add(prop);
                    break;
                case GroundLook ground:
                    Grounds.Add(ground);
                    break;
                // The strict comparison lets the first light met win a tie, so the active scene
                // beats the persistent one at equal priority.
                case SceneLight light when Light is null || light.priority > Light.priority:
                    Light = light;
                    break;
            }
        }
        // Added after the loop because the Animator may come before or after the EnemyLook among
        // the components; an Animator without an EnemyLook is dropped.
        if (enemy is not null)
        {
            Enemies.Add(enemy);
            EnemyAnimators.Add(animator);
        }
        var transform = go.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
            Visit(transform.GetChild(i).GameObject);
    }
}
