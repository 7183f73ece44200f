using System.Runtime.ExceptionServices;

namespace Varnholt.Engine.Services;

/// <summary>
/// The outside services of one world: ad mediation, analytics with remote configuration, haptics and social. Each
/// starts as a stand-in that does nothing and logs once; the host installs the real ones before the first scene runs
/// (components read them when they start, so a later swap reaches only components started afterwards).
/// Services whose work finishes off the main thread hand their callbacks to <see cref="Post"/>, which runs them on the
/// world's frame, in the effects phase.
/// </summary>
public sealed class ServiceRegistry : IFrameSystem
{
    private readonly World _world;
    private readonly object _gate = new();
    private List<Action> _pending = new();
    private List<Action> _running = new();
    private IAdMediation _ads;
    private IAnalytics _analytics;
    private IHaptics _haptics;
    private ISocial _social;

    internal ServiceRegistry(World world)
    {
        _world = world;
        _ads = new NullAdMediation(world.Log);
        _analytics = new NullAnalytics(world.Log);
        _haptics = new NullHaptics(world.Log);
        _social = new NullSocial(world.Log);
    }

    /// <summary>The ad mediation; a stand-in without ads until the host installs one. Never null.</summary>
    public IAdMediation Ads
    {
        get => _ads;
        set => _ads = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// The analytics and remote configuration; a stand-in that drops events until the host installs one. Never null.
    /// </summary>
    public IAnalytics Analytics
    {
        get => _analytics;
        set => _analytics = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The haptics; a stand-in that plays nothing until the host installs one. Never null.</summary>
    public IHaptics Haptics
    {
        get => _haptics;
        set => _haptics = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The social service; a stand-in that never starts until the host installs one. Never null.</summary>
    public ISocial Social
    {
        get => _social;
        set => _social = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Closes whatever the installed services hold open (the analytics file); the world calls it when it ends.</summary>
    internal void DisposeServices()
    {
        foreach (object service in new object[] { _ads, _analytics, _haptics, _social })
            (service as IDisposable)?.Dispose();
    }

    /// <summary>Callbacks waiting for the next frame.</summary>
    public int PendingCallbackCount
    {
        get
        {
            lock (_gate)
                return _pending.Count;
        }
    }

    /// <summary>
    /// Queues <paramref name="callback"/> to run on the world's frame, in the effects phase of the next step. Safe to
    /// call from any thread. A callback posted while the queue runs waits for the following frame.
    /// </summary>
    public void Post(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (_gate)
            _pending.Add(callback);
    }

    FramePhase IFrameSystem.Phase => FramePhase.Effects;

    void IFrameSystem.Step(World world)
    {
        lock (_gate)
        {
            if (_pending.Count == 0)
                return;
            (_pending, _running) = (_running, _pending);
        }
        int i = 0;
        try
        {
            for (; i < _running.Count; i++)
            {
                try
                {
                    _running[i]();
                }
                catch (Exception ex) when (!_world.Options.RethrowExceptions)
                {
                    _world.Log.Error($"{ex.GetType().Name} in a service callback: {ex.Message}\n{ex.StackTrace}");
                }
            }
        }
        catch (Exception ex)
        {
            // Tests want the exception; the callbacks after the failing one still run next frame.
            lock (_gate)
                _pending.InsertRange(0, _running.GetRange(i + 1, _running.Count - i - 1));
            _running.Clear();
            ExceptionDispatchInfo.Capture(ex).Throw();
        }
        _running.Clear();
    }
}
