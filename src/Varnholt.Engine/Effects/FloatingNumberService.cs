using System.Numerics;

namespace Varnholt.Engine.Effects;

/// <summary>
/// The floating numbers of a world (damage numbers): spawned from a <see cref="FloatingNumberStyle"/>, they rise, drift,
/// pop and fade, and go away when their lifetime is over. The service owns them: a fixed number of slots, the oldest
/// number making room when all are taken. A number that follows a transform keeps its offset from it while that
/// object is alive and active, and stays where it was last seen otherwise. Numbers move in the effects phase of the
/// frame (after LateUpdate, so they see where their objects ended up). Reached through <see cref="World.FloatingNumbers"/>.
/// </summary>
public sealed class FloatingNumberService : IFrameSystem
{
    /// <summary>Slots a world's service starts with; <see cref="Capacity"/> changes it.</summary>
    public const int DefaultCapacity = 128;

    private readonly World _world;
    private readonly RandomSource _random;
    private FloatingNumber[] _numbers = new FloatingNumber[DefaultCapacity];
    private int _count;
    private int _lastId;
    private bool _warnedBadSpawn;

    internal FloatingNumberService(World world, int seed)
    {
        _world = world;
        _random = new RandomSource(unchecked(seed * 31 + 0x0F1A7));
    }

    /// <summary>The effects phase: after LateUpdate, so that followed objects have moved for the frame.</summary>
    public FramePhase Phase => FramePhase.Effects;

    /// <summary>Most numbers alive at once. Lowering it drops the oldest.</summary>
    public int Capacity
    {
        get => _numbers.Length;
        set
        {
            int capacity = Math.Max(1, value);
            if (capacity == _numbers.Length)
                return;
            int keep = Math.Min(_count, capacity);
            var numbers = new FloatingNumber[capacity];
            Array.Copy(_numbers, _count - keep, numbers, 0, keep);
            _numbers = numbers;
            _count = keep;
        }
    }

    /// <summary>Numbers alive now.</summary>
    public int Count => _count;

    /// <summary>The live numbers, oldest first, for the renderer.</summary>
    public ReadOnlySpan<FloatingNumber> Numbers => new(_numbers, 0, _count);

    /// <summary>
    /// Shows <paramref name="value"/> at <paramref name="position"/>, moving with <paramref name="follow"/> if given. A value
    /// or position that is not a finite number is refused (logged once) and gets an invalid handle.
    /// </summary>
    public FloatingNumberHandle Spawn(FloatingNumberStyle style, float value, Vector3 position, Transform? follow = null)
    {
        ArgumentNullException.ThrowIfNull(style);
        if (!float.IsFinite(value) || !float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            if (!_warnedBadSpawn)
            {
                _warnedBadSpawn = true;
                _world.Log.Warning($"floating number {value} at {position} refused: not a finite number");
            }
            return default;
        }
        if (_count == _numbers.Length)
        {
            Array.Copy(_numbers, 1, _numbers, 0, _count - 1);
            _count--;
        }
        int id = ++_lastId;
        if (id == 0)
            id = _lastId = 1;
        double rounded = Math.Round(value, MidpointRounding.AwayFromZero);
        int whole = rounded >= int.MaxValue ? int.MaxValue : rounded <= int.MinValue ? int.MinValue : (int)rounded;
        var (sin, cos) = MathF.SinCos(_random.Value * 2f * MathF.PI);
        float spread = SafeNonNegative(style.HorizontalSpread) * _random.Value;
        bool following = IsFollowable(follow);
        ref var n = ref _numbers[_count++];
        n = new FloatingNumber
        {
            Id = id,
            Style = style,
            Value = value,
            Integer = whole,
            Follow = following ? follow : null,
            Anchor = following ? follow!.Position : position,
            Offset = following ? position - follow!.Position : Vector3.Zero,
            Velocity = new Vector3(cos * spread, float.IsFinite(style.RiseSpeed) ? style.RiseSpeed : 0f, sin * spread),
            Lifetime = float.IsFinite(style.Lifetime) && style.Lifetime > 0f ? style.Lifetime : 0.01f,
        };
        Update(ref n);
        return new FloatingNumberHandle(id);
    }

    /// <summary>
    /// Whether the number <paramref name="handle"/> names is still shown; false once its lifetime is over or it made
    /// room for a newer one.
    /// </summary>
    public bool IsAlive(FloatingNumberHandle handle) => IndexOf(handle) >= 0;

    /// <summary>
    /// A copy of the live number <paramref name="handle"/> names; false (and the default) when it is gone.
    /// </summary>
    public bool TryGet(FloatingNumberHandle handle, out FloatingNumber number)
    {
        int i = IndexOf(handle);
        number = i >= 0 ? _numbers[i] : default;
        return i >= 0;
    }

    /// <summary>Removes every number.</summary>
    public void Clear()
    {
        Array.Clear(_numbers, 0, _count);
        _count = 0;
    }

    /// <summary>
    /// Ages every number by the game-time delta, drops those past their lifetime and moves the rest (following their
    /// objects).
    /// </summary>
    public void Step(World world)
    {
        float dt = world.Time.DeltaTime;
        if (!(dt >= 0f) || !float.IsFinite(dt))
            dt = 0f;
        var numbers = _numbers;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            ref var n = ref numbers[r];
            n.Age += dt;
            if (n.Age >= n.Lifetime)
                continue;
            Update(ref n);
            if (w != r)
                numbers[w] = n;
            w++;
        }
        // Drop the references of the numbers that went, so the styles and transforms they held can be collected.
        Array.Clear(numbers, w, _count - w);
        _count = w;
    }

    private int IndexOf(FloatingNumberHandle handle)
    {
        if (!handle.IsValid)
            return -1;
        for (int i = 0; i < _count; i++)
        {
            if (_numbers[i].Id == handle.Id)
                return i;
        }
        return -1;
    }

    private static bool IsFollowable([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Transform? t) => EngineObject.IsAlive(t) && EngineObject.IsAlive(t.GameObject) && t.GameObject.ActiveInHierarchy;

    private static float SafeNonNegative(float v) => float.IsFinite(v) && v > 0f ? v : 0f;

    private static void Update(ref FloatingNumber n)
    {
        if (n.Follow is not null)
        {
            if (IsFollowable(n.Follow))
                n.Anchor = n.Follow.Position;
            else
                n.Follow = null;
        }
        var style = n.Style;
        n.Position = n.Anchor + n.Offset + n.Velocity * n.Age;
        float life = n.Age / n.Lifetime;
        float fadeStart = float.IsFinite(style.FadeStart) ? Mathf.Clamp01(style.FadeStart) : 1f;
        n.Alpha = life <= fadeStart || fadeStart >= 1f ? 1f : Mathf.Clamp01(1f - (life - fadeStart) / (1f - fadeStart));
        float punch = float.IsFinite(style.ScalePunch) && style.ScalePunch > 0f ? style.ScalePunch : 1f;
        float duration = SafeNonNegative(style.PunchDuration);
        if (duration > 0f && n.Age < duration)
        {
            float k = 1f - n.Age / duration;
            n.Scale = 1f + (punch - 1f) * k * k;
        }
        else
        {
            n.Scale = 1f;
        }
    }
}
