using System.Numerics;
using Varnholt.Engine;
using Varnholt.Engine.Effects;
using Varnholt.Engine.UI;
using Varnholt.LevelManagement;

namespace Varnholt.Combat;

/// <summary>
/// The automatic area strike. From each wave start until the wave machine's wait after it ends, every
/// <see cref="COOLDOWN"/> seconds of plain game time (a boost does not speed it up) a meteor falls on a random point of
/// the circle of radius 13 around the centre; 2.1 s after launch it lands and hits every enemy within 8 of that point.
/// </summary>
public sealed class Meteor : Behaviour
{
    public const float COOLDOWN = 5.8f;
    public const float FLIGHT_TIME = 2.1f;
    public const float FLIGHT_SPEED = 90f;
    public const float BLAST_RADIUS = 8f;

    public float damage = 5f;
    public ParticleEffect? projectile;
    public ParticleEffect? blast;
    public Transform? spawnPoint;
    public Transform? pivot;
    public int enemyLayer;
    public Image? fill;

    private TargetHelper<Enemy>? targetHelper;
    // What a blast hits, reused from strike to strike.
    private Enemy[] blastTargets = new Enemy[TargetHelper<Enemy>.CROWD_ROOM];
    private float angle = 185f;
    private readonly float radius = 13f;
    private readonly float leftAngle = 60f;
    private bool isLaunched;
    private float timer;
    private bool stopTimer;

    // The landing runs on a time stamp checked in the late step rather than a timed sequence, so that a strike
    // allocates nothing beyond its area query. Hiding the meteor ends it, as it would end a sequence.
    private bool landingPending;
    private double landsAt;

    public bool IsLaunched => isLaunched;

    public float Timer => timer;

    public bool StopTimer => stopTimer;

    public float Angle => angle;

    /// <summary>Subscribes once, to the wave machine the level driver holds now; enabling again does not subscribe again.</summary>
    protected override void Start()
    {
        targetHelper = new TargetHelper<Enemy>(13f, 13f, 15, enemyLayer, GameObject);
        if (LevelManager.instance?.waveManager is { } waveManager)
        {
            waveManager.OnStarted += WaveManager_OnStarted;
            waveManager.OnWaitEnd += WaveManager_OnEnd;
        }
    }

    protected override void OnDisable()
    {
        landingPending = false;
        if (LevelManager.instance?.waveManager is { } waveManager)
        {
            waveManager.OnStarted -= WaveManager_OnStarted;
            waveManager.OnWaitEnd -= WaveManager_OnEnd;
        }
    }

    protected override void Update()
    {
        if (isLaunched && IsAlive(projectile))
        {
            var p = projectile.Transform;
            p.Position = VectorMath.MoveTowards(p.Position, Transform.Position, FLIGHT_SPEED * Time.DeltaTime);
        }

        if (timer > 0 && !stopTimer)
        {
            timer -= Time.DeltaTime;
            if (IsAlive(fill))
                fill.FillAmount = timer / COOLDOWN;
            if (timer <= 0)
            {
                // The overshoot is dropped.
                timer = COOLDOWN;
                Spawn(GetCirclePoint());
            }
        }
    }

    /// <summary>Launches a meteor at a world position: it falls from the spawn point and lands 2.1 s later.</summary>
    public void Spawn(Vector3 position)
    {
        SetProjectileShown(false);
        Transform.Position = position;
        if (IsAlive(pivot))
            pivot.Rotation = VectorMath.Euler(leftAngle, -30f, 0f);
        if (IsAlive(projectile) && IsAlive(spawnPoint))
            projectile.Transform.Position = spawnPoint.Position;
        SetProjectileShown(true);
        isLaunched = true;
        landingPending = true;
        landsAt = Time.TimeAsDouble + FLIGHT_TIME;
    }

    protected override void LateUpdate()
    {
        if (landingPending && Time.TimeAsDouble >= landsAt)
            StopLaunch();
    }

    public void WaveManager_OnStarted(int waveIndex)
    {
        stopTimer = false;
        timer = COOLDOWN;
    }

    /// <summary>Handler of the wave machine's end of the wait after a wave, despite its name.</summary>
    public void WaveManager_OnEnd() => stopTimer = true;

    /// <summary>A random point on the circle of radius 13 around the origin, on the ground.</summary>
    public Vector3 GetCirclePoint()
    {
        angle = Random.Range(0f, 360f);
        float a = angle * MathF.PI / 180f;
        return new Vector3(radius * MathF.Cos(a), 0f, radius * MathF.Sin(a));
    }

    /// <summary>The landing, 2.1 s of game time after the launch.</summary>
    private void StopLaunch()
    {
        landingPending = false;
        isLaunched = false;
        // Wherever the flight has got to.
        SetProjectileShown(false);
        if (IsAlive(blast))
            blast.Play();
        // Only what overlaps the blast at the moment of impact is hit; the query does not look at status.
        int n = targetHelper!.GetTargetsByDistance(Transform, BLAST_RADIUS, enemyLayer, ref blastTargets);
        for (int i = 0; i < n; i++)
            blastTargets[i].TakeDamage(damage, DamageSource.Meteor);
        Array.Clear(blastTargets, 0, n);
    }

    private void SetProjectileShown(bool shown)
    {
        if (IsAlive(projectile))
            projectile.GameObject.SetActive(shown);
    }
}
