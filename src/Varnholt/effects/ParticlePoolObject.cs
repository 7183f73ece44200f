using Varnholt.Engine;
using Varnholt.Engine.Effects;

namespace Varnholt.Effects;

/// <summary>Hands its effect back to the pooler (its parent) when the effect has stopped playing.</summary>
public sealed class ParticlePoolObject : Behaviour, IParticleStoppedListener
{
    public ParticleType particleType;

    private ParticleEffect? myParticle;
    private ParticlePooler? particlePooler;

    public ParticleEffect? MyParticle => myParticle;

    protected override void Start() => FindReferences();

    public void OnParticleSystemStopped()
    {
        // A play can in principle end before this clone's first frame; the references are then taken here.
        if (myParticle is null || particlePooler is null)
            FindReferences();
        if (IsAlive(particlePooler) && myParticle is not null)
            particlePooler.RealeseDeathPoolObject(myParticle, particleType);
    }

    private void FindReferences()
    {
        myParticle = GetComponent<ParticleEffect>();
        particlePooler = Transform.Parent?.GameObject.GetComponent<ParticlePooler>();
    }
}
