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
/// <item><see cref="Update"/> and <see cref="LateUpdate"/>: every frame while enabled and active.</item>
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

    protected Time Time => World.Time;

    protected RandomSource Random => World.Random;

    protected InputState Input => World.Input;

    protected ResourceStore Resources => World.Resources;

    protected Log Log => World.Log;

    protected AppEnvironment Application => World.Application;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>The application was paused (true) or resumed (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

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

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null && ReferenceEquals(coroutine.Host, this))
            coroutine.Stop();
    }

    public void StopAllCoroutines()
    {
        if (GameObject.Scene is not null)
            World.Coroutines.StopAll(this);
    }

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => World.DelayedCalls.Schedule(this, methodName, delay);

    public bool IsInvoking(string methodName) => World.DelayedCalls.IsPending(this, methodName);

    public void CancelInvoke(string methodName) => World.DelayedCalls.Cancel(this, methodName);

    public void CancelInvoke() => World.DelayedCalls.Cancel(this, null);
}
