using System.Diagnostics.CodeAnalysis;
using System.Collections;

namespace Varnholt.Engine;

/// <summary>
/// A component with a lifecycle that the world calls at fixed moments.
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the object is first active in the hierarchy (objects made inactive are created on
/// first activation). When a scene loads, every component's Awake (and OnEnable) runs before any component's Start, in
/// execution order.</item>
/// <item><see cref="OnEnable"/>: right after Awake, and every time the component becomes enabled and active again.</item>
/// <item><see cref="Start"/>: once, before the first <see cref="Update"/>, at the start of a frame. Objects instantiated during a
/// frame are created and enabled at once and get their Start at the start of the next frame.</item>
/// <item><see cref="Update"/> and <see cref="LateUpdate"/>: every frame while enabled and active (Update not while
/// paused: <see cref="PauseUpdates"/>).</item>
/// <item><see cref="OnDisable"/>: on deactivation, on disabling, and before destruction.</item>
/// <item><see cref="OnDestroy"/>: when the object is destroyed at the end of the frame, or its scene is unloaded.</item>
/// </list>
/// Order within each step: <see cref="ExecutionOrderAttribute"/> (lower first), then creation order.
/// Deactivating the object stops the timed sequences its components host; disabling only the component does not.
/// The frame: input snapshot, pending Start steps, Update, animation, physics contacts, timed sequences, delayed calls,
/// LateUpdate, effects, scene loading, end-of-frame destruction.
/// </summary>
public abstract class Behaviour : Component
{
    /// <summary>
    /// What the engine looks up by name on behaviour types: public methods (animation events), and every method of
    /// the type and its bases (delayed calls, the per-frame steps a type overrides). The annotation on
    /// <see cref="Component"/> keeps them in a trimmed build.
    /// </summary>
    internal const DynamicallyAccessedMemberTypes ReflectedMembers = DynamicallyAccessedMemberTypes.All;

    [SerializeField]
    private bool _enabled = true;

    internal bool Awakened;
    internal bool Started;
    internal bool EnabledActive;
    internal bool PendingStart;
    internal bool PausedUpdates;
    internal int UpdateState;
    internal int LateUpdateState;

    /// <summary>Enables or disables the component, running OnEnable / OnDisable when its object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            var go = GameObject;
            if (go.Scene is not null && Awakened && !Destroyed && go.ActiveInHierarchy)
            {
                if (value)
                    go.World.Lifecycle.EnableBehaviour(this);
                else
                    go.World.Lifecycle.DisableBehaviour(this);
            }
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => EnabledActive && !Destroyed;

    /// <summary>
    /// Stops <see cref="Update"/> until <see cref="ResumeUpdates"/>, or until the behaviour is disabled and enabled
    /// again; the rest of its lifecycle goes on. For a behaviour whose Update has nothing to do for a while (an enemy
    /// standing at the hero), so that a crowd of them costs the frame nothing. Called during the Update step, the
    /// behaviours after it in this frame still step.
    /// </summary>
    protected void PauseUpdates()
    {
        if (GameObject.Scene is not null)
            World.Lifecycle.PauseUpdates(this);
    }

    /// <summary>Undoes <see cref="PauseUpdates"/>: Update is called again from the next Update step on, in execution order.</summary>
    protected void ResumeUpdates()
    {
        if (GameObject.Scene is not null)
            World.Lifecycle.ResumeUpdates(this);
    }

    /// <summary>Update is paused (<see cref="PauseUpdates"/>).</summary>
    public bool UpdatesPaused => PausedUpdates;

    /// <summary>The world's frame clock.</summary>
    protected Time Time => World.Time;

    /// <summary>The world's shared random generator; seeded per world, so runs with the same seed repeat.</summary>
    protected RandomSource Random => World.Random;

    /// <summary>This frame's input snapshot: pointer, keys and injected presses.</summary>
    protected InputState Input => World.Input;

    /// <summary>The world's resource store: data assets and templates by path.</summary>
    protected ResourceStore Resources => World.Resources;

    /// <summary>The world's log.</summary>
    protected Log Log => World.Log;

    /// <summary>The data folder and the application's pause and quit state.</summary>
    protected AppEnvironment Application => World.Application;

    /// <summary>
    /// Once, when the object is first active in the hierarchy: set up own state here, not what needs other components'
    /// Awake.
    /// </summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>
    /// Right after Awake and on every re-enable or re-activation: subscribe here, and unsubscribe in
    /// <see cref="OnDisable"/>.
    /// </summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>
    /// Once, at the start of the frame before the first Update, after every Awake of its scene: other components are
    /// set up by now.
    /// </summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Every frame while enabled and active, before animation, physics contacts and timed sequences.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>
    /// Every frame while enabled and active, after the Update steps, animation, timed sequences and delayed calls.
    /// </summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>On disabling, deactivation and before destruction; undo what OnEnable did.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>
    /// Once, when the object is destroyed at the end of the frame or its scene is unloaded; after OnDisable.
    /// </summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>The application was paused (true) or resumed (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>
    /// The application is quitting (<see cref="World.Quit"/>); sent to every active and enabled behaviour.
    /// </summary>
    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>A trigger contact began between a collider of this object and <paramref name="other"/>.</summary>
    protected internal virtual void OnTriggerEnter(Physics.Collider other)
    {
    }

    /// <summary>
    /// Starts a timed sequence hosted by this component. It runs at once up to its first yield; <c>yield return null</c>
    /// waits one frame, a <see cref="WaitForSeconds"/> waits that much game time. It stops when this object is deactivated
    /// or destroyed.
    /// </summary>
    public Coroutine? StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (Destroyed || !GameObject.ActiveInHierarchy || GameObject.Scene is null)
        {
            GameObject.Scene?.World.Log.Error($"Coroutine couldn't be started because '{Name}' is inactive");
            return null;
        }
        return World.Coroutines.Start(this, routine);
    }

    /// <summary>
    /// Starts a timed sequence as <see cref="StartCoroutine"/> does, without handing out a handle: the scheduler reuses
    /// its bookkeeping once the sequence ends, so a sequence started again and again (one per death, say) with a
    /// reusable routine allocates nothing. It stops with this object as any sequence does, or with
    /// <see cref="StopAllCoroutines"/>.
    /// </summary>
    public void StartUnheldCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (Destroyed || !GameObject.ActiveInHierarchy || GameObject.Scene is null)
        {
            GameObject.Scene?.World.Log.Error($"Coroutine couldn't be started because '{Name}' is inactive");
            return;
        }
        World.Coroutines.StartUnheld(this, routine);
    }

    /// <summary>
    /// Stops <paramref name="coroutine"/> if this component hosts it; null, or another's sequence, is ignored.
    /// </summary>
    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null && ReferenceEquals(coroutine.Host, this))
            coroutine.Stop();
    }

    /// <summary>Stops every timed sequence this component hosts (not those of the object's other components).</summary>
    public void StopAllCoroutines()
    {
        if (GameObject.Scene is not null)
            World.Coroutines.StopAll(this);
    }

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => World.DelayedCalls.Schedule(this, methodName, delay);

    /// <summary>Whether a delayed call of <paramref name="methodName"/> on this component is still waiting.</summary>
    public bool IsInvoking(string methodName) => World.DelayedCalls.IsPending(this, methodName);

    /// <summary>Drops every waiting delayed call of <paramref name="methodName"/> on this component.</summary>
    public void CancelInvoke(string methodName) => World.DelayedCalls.Cancel(this, methodName);

    /// <summary>Drops every waiting delayed call on this component.</summary>
    public void CancelInvoke() => World.DelayedCalls.Cancel(this, null);
}
