using TwistMatch.Engine.Rendering;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Presentation;

/// <summary>
/// A scripted look at the match effects for the developer screen: particles rise from the faces nearest the
/// middle of the view (two per face, so they spread on a ring), one face's particle has nowhere to go and fades
/// where it is, the others fly to the top of the screen; then a flash runs from a face turned to the camera and
/// one from a face turned away, which arcs round the shape.
/// </summary>
public sealed class ParticleShowcase : Component
{
    private const float LightningDelay = 0.8f;

    private readonly List<Facelet> _facing = [];
    private readonly List<Facelet> _away = [];
    private ParticlePool? _pool;
    private ObjectTemplate? _lightning;
    private float _time;
    private bool _flashed;

    /// <summary>Starts the look on a shape (replacing a running one).</summary>
    public static ParticleShowcase? Play(CubeData? shape, CubePalette? palette)
    {
        if (shape == null || Camera.Main is not Camera cam)
        {
            Log.Warning("Particle showcase needs a shape and a camera.");
            return null;
        }
        foreach (ParticleShowcase old in World.FindAll<ParticleShowcase>())
        {
            SceneObject.Destroy(old.SceneObject);
        }
        var obj = new SceneObject("ParticleShowcase");
        ParticleShowcase showcase = obj.AddComponent<ParticleShowcase>();
        showcase._pool = obj.AddComponent<ParticlePool>();
        showcase._pool.poolSize = 16;
        showcase._pool.palette = palette;
        showcase._lightning = LightningLine.CreateTemplate();
        showcase.Pick(shape, cam);
        showcase.Launch();
        return showcase;
    }

    private void Pick(CubeData shape, Camera cam)
    {
        Vector3 eye = cam.Transform.Position;
        Vector3 forward = cam.Transform.Forward;
        var scored = new List<(float Score, Facelet Facelet)>();
        foreach (Facelet f in shape.Facelets)
        {
            if (!f.IsValid || f.parentCubelet == null)
            {
                continue;
            }
            Vector3 normal = Geometry.Normalize(f.Transform.Position - f.parentCubelet.Transform.Position);
            float facing = -Vector3.Dot(normal, forward);
            Vector3 toFace = f.Transform.Position - eye;
            float offAxis = (toFace - Vector3.Dot(toFace, forward) * forward).Length();
            scored.Add((facing > 0.7f ? offAxis : float.MaxValue, f));
            if (facing < -0.7f)
            {
                _away.Add(f);
            }
        }
        scored.Sort((a, b) => a.Score.CompareTo(b.Score));
        foreach ((float score, Facelet f) in scored)
        {
            if (score < float.MaxValue && _facing.Count < 5)
            {
                _facing.Add(f);
            }
        }
    }

    private void Launch()
    {
        for (int i = 0; i < _facing.Count; i++)
        {
            Facelet f = _facing[i];
            // The first face has no goal: its particles stay and fade.
            bool objective = i > 0;
            for (int n = 0; n < 2; n++)
            {
                _pool?.GetParticle()?.SetPath(f, 2, n, objective, 2f, f.ColorId, 3f, 0.3f, 0.5f, 5f, () => { }, _ => { });
            }
        }
    }

    protected override void Update()
    {
        _time += Clock.Game.DeltaTime;
        if (_flashed || _time < LightningDelay || _lightning == null)
        {
            return;
        }
        _flashed = true;
        Flash(_facing.Count > 0 ? _facing[^1] : null);
        Flash(_away.Count > 0 ? _away[0] : null);
    }

    private void Flash(Facelet? from)
    {
        if (from == null || _lightning == null)
        {
            return;
        }
        SceneObject obj = _lightning.Instantiate(Transform);
        obj.GetComponent<LightningLine>()?.SetFaceletOriginToTarget(from, from.ColorId, 3f, from.Color);
    }
}
