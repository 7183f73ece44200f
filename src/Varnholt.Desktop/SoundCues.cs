using Varnholt.Combat;
using Varnholt.Core;
using Varnholt.Desktop.Audio;
using Varnholt.Effects;
using Varnholt.Engine;
using Varnholt.Engine.Effects;
using Varnholt.LevelManagement;

namespace Varnholt.Desktop;

/// <summary>
/// Plays the sound effects of what happened in the frame. It watches the game from outside instead of hooking into it:
/// effects that just started (shots, hits, deaths), the gold going up or down, the meteor's flight, the wave machine's
/// events, the hero's fall and presses on buttons. Nothing of it allocates once running.
/// </summary>
internal sealed class SoundCues
{
    private readonly AudioPlayer _audio;
    private double _gold = double.NaN;
    private bool _heroDead;
    private bool _meteorFlying;
    private bool _wasPressed;
    private WaveManager? _waves;
    private bool _started, _checkpoint, _boss, _cleared;
    private readonly Action<int> _onStarted;
    private readonly Action _onCheckpoint, _onCleared;

    public SoundCues(AudioPlayer audio)
    {
        _audio = audio;
        // The boss's cue belongs to the moment its wave starts (the banner goes up then), also when a level resumes there.
        _onStarted = wave =>
        {
            if (WaveManager.IsBossIndex(wave))
                _boss = true;
            else
                _started = true;
        };
        _onCheckpoint = () => _checkpoint = true;
        _onCleared = () => _cleared = true;
    }

    public void Observe(World world, ScreenRenderer screen)
    {
        Effects(world);
        Gold();
        Waves();
        Hero();
        Meteors(screen);
        bool pressed = world.EventSystem.Pressed is not null;
        if (pressed && !_wasPressed)
            _audio.Play(SoundId.ButtonClick);
        _wasPressed = pressed;
    }

    private void Effects(World world)
    {
        float dt = world.Time.DeltaTime;
        if (dt <= 0f)
            return;
        var effects = world.ParticleEffects;
        for (int i = 0; i < effects.Count; i++)
        {
            var e = effects[i];
            if (!EngineObject.IsAlive(e) || e.Looping || !e.IsEmitting || e.PlaybackTime > dt * 1.01f)
                continue;
            if (e.GetComponent<ParticlePoolObject>() is { } pooled)
                _audio.Play(pooled.particleType == ParticleType.Explosion ? SoundId.ProjectileHit : SoundId.EnemyDeath);
            else if (string.Equals(e.Name, "Muzzle Flash", StringComparison.Ordinal))
                _audio.Play(SoundId.Shot);
        }
    }

    private void Gold()
    {
        double gold = GameManager.Gold;
        if (!double.IsNaN(_gold) && GameManager.instance is not null)
        {
            if (gold > _gold)
                _audio.Play(SoundId.Coin);
            else if (gold < _gold)
                _audio.Play(SoundId.UpgradeBought);
        }
        _gold = gold;
    }

    private void Waves()
    {
        var waves = LevelManager.instance?.waveManager;
        if (!ReferenceEquals(waves, _waves))
        {
            if (_waves is not null)
            {
                _waves.OnStarted -= _onStarted;
                _waves.OnCheckPointReached -= _onCheckpoint;
                _waves.OnLevelClear -= _onCleared;
            }
            _waves = waves;
            if (waves is not null)
            {
                waves.OnStarted += _onStarted;
                waves.OnCheckPointReached += _onCheckpoint;
                waves.OnLevelClear += _onCleared;
            }
        }
        // The end of a level raises the checkpoint event too: one fanfare is enough.
        if (_cleared)
            _audio.Play(SoundId.LevelWon);
        else if (_boss)
            _audio.Play(SoundId.BossArrival);
        else if (_checkpoint)
            _audio.Play(SoundId.Checkpoint);
        else if (_started)
            _audio.Play(SoundId.WaveStart);
        _started = _checkpoint = _boss = _cleared = false;
    }

    private void Hero()
    {
        var hero = Combat.Hero.instance;
        bool dead = hero is not null && EngineObject.IsAlive(hero) && hero.healthComponent is { } health && !(health.Health > 0);
        if (dead && !_heroDead)
            _audio.Play(SoundId.LevelFailed);
        _heroDead = dead;
    }

    private void Meteors(ScreenRenderer screen)
    {
        var meteors = screen.Arena.Scene.Meteors;
        bool flying = false;
        for (int i = 0; i < meteors.Count; i++)
            flying |= meteors[i].IsLaunched;
        if (flying && !_meteorFlying)
            _audio.Play(SoundId.MeteorFall);
        else if (!flying && _meteorFlying)
            _audio.Play(SoundId.MeteorImpact);
        _meteorFlying = flying;
    }
}
