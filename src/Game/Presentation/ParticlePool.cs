using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Presentation;

/// <summary>
/// Keeps the match particles for reuse: <see cref="poolSize"/> of them are made as inactive children before the
/// first frame, handed out first in, first out, and a new one is made whenever the queue runs dry.
/// </summary>
public sealed class ParticlePool : Component
{
    /// <summary>The particle object to copy; none uses <see cref="GuidedParticle.CreateTemplate"/>.</summary>
    public ObjectTemplate? particleTemplate;

    public int poolSize = 50;

    /// <summary>The palette power-up particles cycle through; set by the game controller.</summary>
    public CubePalette? palette;

    /// <summary>The inactive particles, oldest first.</summary>
    public readonly Queue<GuidedParticle> pool = new();

    private bool _filled;

    protected override void Start() => Fill();

    /// <summary>An inactive particle from the queue, switched on; a new one when the queue is empty.</summary>
    public GuidedParticle? GetParticle()
    {
        Fill();
        while (pool.TryDequeue(out GuidedParticle? particle))
        {
            particle.inPool = false;
            // A particle can go with the cubelet it was flying from, when a shape is torn down.
            if (!particle.IsDestroyed && !particle.SceneObject.IsDestroyPending)
            {
                particle.SceneObject.SetActive(true);
                return particle;
            }
        }
        GuidedParticle? made = Make();
        made?.SceneObject.SetActive(true);
        return made;
    }

    /// <summary>Switches the particle off and queues it for reuse.</summary>
    public void ReturnParticle(GuidedParticle? particle)
    {
        if (particle == null || particle.IsDestroyed)
        {
            return;
        }
        if (particle.inPool)
        {
            Log.Warning($"Particle \"{particle.Name}\" was returned twice; it is queued once.");
            return;
        }
        particle.SceneObject.SetActive(false);
        particle.pool = this;
        particle.Transform.SetParent(Transform, false);
        particle.inPool = true;
        pool.Enqueue(particle);
    }

    private void Fill()
    {
        if (_filled)
        {
            return;
        }
        _filled = true;
        if (poolSize < 0)
        {
            Log.Warning($"Particle pool size {poolSize} is negative; the pool starts empty.");
        }
        for (int i = 0; i < poolSize; i++)
        {
            if (Make() is not GuidedParticle p)
            {
                return;
            }
            p.SceneObject.SetActive(false);
            p.inPool = true;
            pool.Enqueue(p);
        }
    }

    private GuidedParticle? Make()
    {
        if (particleTemplate == null)
        {
            Log.Warning("Particle pool has no particle template; using the built-in particle.");
            particleTemplate = GuidedParticle.CreateTemplate();
        }
        SceneObject obj = particleTemplate.Instantiate(Transform);
        if (obj.GetComponent<GuidedParticle>() is not GuidedParticle particle)
        {
            Log.Error($"Particle template \"{particleTemplate.Name}\" makes no GuidedParticle; the pool makes no particles.");
            SceneObject.Destroy(obj);
            return null;
        }
        particle.pool = this;
        return particle;
    }
}
