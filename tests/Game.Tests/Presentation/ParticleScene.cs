using System.Numerics;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Shape;
using TwistMatch.Game.Tests.Shape;

namespace TwistMatch.Game.Tests.Presentation;

/// <summary>
/// One cubelet at the origin, a main camera 12 units in front of it looking along +z, and a particle pool. The
/// cubelet's facelet on the camera's side faces the interface; the one on the far side faces away.
/// </summary>
internal sealed class ParticleScene
{
    public const float Dt = 1f / 120f;

    public ParticleScene(int poolSize = 4)
    {
        Host = new HeadlessHost(1280, 720, Dt);
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 0, -12);
        Camera = camObj.AddComponent<Camera>();
        Camera.FieldOfView = 40f;

        Palette = ShapeKit.Palette(4);
        Cubelet = new CubeletTemplate().ToObjectTemplate().Instantiate().GetComponent<Cubelet>()!;
        int id = 0;
        foreach (Facelet f in Cubelet.AllFacelets)
        {
            f.SetMaterialPalette(Palette, id++ % Palette.Length);
        }
        Near = Cubelet.AllFacelets.First(f => f.Transform.LocalPosition.Z < -0.4f);
        Far = Cubelet.AllFacelets.First(f => f.Transform.LocalPosition.Z > 0.4f);

        var poolObj = new SceneObject("Particles");
        Pool = poolObj.AddComponent<ParticlePool>();
        Pool.poolSize = poolSize;
        Pool.palette = Palette;
        Pool.particleTemplate = GuidedParticle.CreateTemplate();
        Host.RunFrame();
    }

    public HeadlessHost Host { get; }

    public Camera Camera { get; }

    public CubePalette Palette { get; }

    public Cubelet Cubelet { get; }

    /// <summary>The facelet turned towards the camera.</summary>
    public Facelet Near { get; }

    /// <summary>The facelet turned away from the camera.</summary>
    public Facelet Far { get; }

    public ParticlePool Pool { get; }

    /// <summary>Callbacks a launch raised, with what the power-up hand-over gave.</summary>
    public sealed class Calls
    {
        public int Completed;
        public int PowerUpCalls;
        public PowerUp? Given;
        public Vector3? PositionAtComplete;
    }

    /// <summary>Where the particles of an objective go with no interface: the top centre, 2 units in front of the camera.</summary>
    public Vector3 DefaultTarget()
    {
        Vector2 s = GuidedParticle.DefaultScreenTarget();
        return Camera.ScreenToWorldPoint(new Vector3(s.X, s.Y, 2f));
    }

    public (GuidedParticle Particle, Calls Calls) Launch(Facelet facelet, bool hasObjective, int count = 1, int number = 0,
        float rise = 0.3f, float wiggle = 0.5f, float maxDuration = 8f)
    {
        GuidedParticle p = Pool.GetParticle()!;
        var calls = new Calls();
        p.SetPath(facelet, count, number, hasObjective, 2f, facelet.ColorId, 1.2f, rise, wiggle, maxDuration,
            () =>
            {
                calls.Completed++;
                calls.PositionAtComplete = p.Transform.Position;
            },
            given =>
            {
                calls.PowerUpCalls++;
                calls.Given = given;
            });
        return (p, calls);
    }

    public static PowerUp MakePowerUp(bool collectible) => new()
    {
        name = collectible ? "more time" : "virus",
        type = collectible ? PowerUpType.MoreTime : PowerUpType.BlockMatch,
        collectible = collectible,
    };

    /// <summary>Frames enough for any launch to end: rise, wiggle, the longest phase and the fade, with room.</summary>
    public static int FramesFor(float seconds) => (int)MathF.Ceiling(seconds / Dt);
}
