/*
 * Runs RenderTargets without a GPU, then checks layer masks and the orthographic camera as plain
 * calculations. Script passes its own create and free callbacks to the table and plays short step
 * strings that use, release or drop named textures; the tests then compare what was made, freed
 * and still held. Sweep is where targets of collected textures are given back, so a dropped
 * texture needs a garbage collection before the sweep.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Raylib.Rendering;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using Rl = Raylib_cs;

namespace TwistMatch.App.Tests.Rendering;

/// <summary>
/// The contract between engine render textures and the backend's GPU targets: one target per texture, made on
/// first use and kept while used; freed when the texture is released, swapped for a new size or dropped; and
/// which render layers a camera's mask draws, with the view an orthographic camera gives its target.
/// </summary>
public sealed class RenderTargetContractTests
{
    /// <summary>Drives the backend's target table with made-up GPU handles, counting what it makes and frees.</summary>
    private sealed class Script
    {
        /// <summary>
        /// The script's only lasting references to the textures. Removing or replacing an entry
        /// must leave the texture collectable, so no other field may keep one.
        /// </summary>
        private readonly Dictionary<string, RenderTexture> _textures = [];
        /// <summary>
        /// Starts at 1 because 0 stands for no target. Numbers are not reused, so a double free
        /// shows up as a repeated entry in Freed.
        /// </summary>
        private uint _nextId = 1;

        public Script()
        {
            Targets = new RenderTargets(Create, t => Freed.Add(t.Id));
        }

        public RenderTargets Targets { get; }

        public List<uint> Made { get; } = [];

        public List<uint> Freed { get; } = [];

        /// <summary>
        /// Counts failed calls as well, unlike Made, which tells a retry that failed from no retry
        /// at all.
        /// </summary>
        public int Attempts { get; private set; }

        public bool Failing { get; set; }

        /// <summary>What the last use gave: a handle, or 0 for none.</summary>
        public uint LastId { get; private set; }

        private Rl.RenderTexture2D Create(RenderTexture texture)
        {
            Attempts++;
            if (Failing)
            {
                return default;
            }
            uint id = _nextId++;
            Made.Add(id);
            // The texture inside gets a number 1000 higher than its target, so freeing by the
            // wrong one would put a number in Freed that Made lacks.
            return new Rl.RenderTexture2D { Id = id, Texture = new Rl.Texture2D { Id = id + 1000, Width = texture.Width, Height = texture.Height } };
        }

        /// <summary>
        /// Steps are separated by semicolons; the first word is the action, the second the
        /// texture's name, and "new" takes an optional size, 256 if absent. State carries over
        /// between calls, so a test can check halfway and go on.
        /// </summary>
        public void Run(string steps)
        {
            foreach (string step in steps.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                string[] w = step.Split(' ');
                switch (w[0])
                {
                    case "new":
                        New(w[1], w.Length > 2 ? int.Parse(w[2]) : 256);
                        break;
                    case "use":
                        Use(w[1]);
                        break;
                    case "release":
                        _textures[w[1]].Release();
                        break;
                    case "drop":
                        _textures.Remove(w[1]);
                        break;
                    case "collect":
                        Collect();
                        break;
                    case "sweep":
                        Targets.Sweep();
                        break;
                    case "clear":
                        Targets.Clear();
                        break;
                    // Stays on for the following steps; a test turns it off through the property.
                    case "fail":
                        Failing = true;
                        break;
                    default:
                        throw new ArgumentException($"Unknown step '{step}'.");
                }
            }
        }

        // Kept out of line so no stack slot of the runner still holds a dropped texture when collecting.
        [MethodImpl(MethodImplOptions.NoInlining)]
        private void New(string name, int size) => _textures[name] = new RenderTexture(name, size, size);

        /// <summary>
        /// Kept out of line for the same reason as New. A name not seen yet gets a 256 × 256
        /// texture, so "use a" needs no "new a" before it.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        private void Use(string name)
        {
            if (!_textures.ContainsKey(name))
            {
                _textures[name] = new RenderTexture(name, 256, 256);
            }
            LastId = Targets.Get(_textures[name]) is Rl.RenderTexture2D t ? t.Id : 0;
        }

        /// <summary>
        /// The first collection finds the unreachable textures, the wait lets pending finalizers
        /// finish, and the second collects what those finalizers had kept alive.
        /// </summary>
        private static void Collect()
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
        }
    }

    /// <summary>
    /// In each row made minus freed equals held. The long resize row makes targets for sizes 256,
    /// 300, 420 and 512; three releases free the first three, leaving one. Its counterpart without
    /// releases depends on "collect" to find the two replaced textures.
    /// </summary>
    public static TheoryData<string, string, int, int, int> Lifetimes => new()
    {
        // case, steps, targets made, freed, held at the end
        { "used every frame", "use a; sweep; use a; sweep; use a; sweep", 1, 0, 1 },
        { "two textures", "use a; use b; sweep; use a; use b", 2, 0, 2 },
        { "released and no longer used", "use a; release a; sweep", 1, 1, 0 },
        { "released then used again", "use a; release a; sweep; use a", 2, 1, 1 },
        { "released and used again before the sweep", "use a; release a; use a; sweep", 2, 1, 1 },
        { "released twice", "use a; release a; release a; sweep; sweep", 1, 1, 0 },
        { "one of two released", "use a; use b; release a; sweep; use b", 2, 1, 1 },
        { "released before it was ever used", "new a; release a; sweep", 0, 0, 0 },
        { "swapped for a new size on each resize, the old one released", "use a; release a; new a 300; use a; sweep; release a; new a 420; use a; sweep; release a; new a 512; use a; sweep", 4, 3, 1 },
        { "dropped without a release", "use a; drop a; collect; sweep", 1, 1, 0 },
        { "swapped on each resize without a release", "use a; new a 300; use a; new a 420; use a; collect; sweep", 3, 2, 1 },
        { "all freed when the window closes", "use a; use b; clear", 2, 2, 0 },
    };

    [Theory]
    [MemberData(nameof(Lifetimes))]
    public void a_render_texture_holds_one_gpu_target_only_while_it_is_in_use(string what, string steps, int made, int freed, int held)
    {
        var script = new Script();
        script.Run(steps);
        Assert.True(made == script.Made.Count, $"{what}: made {script.Made.Count} targets, expected {made}");
        Assert.True(freed == script.Freed.Count, $"{what}: freed {script.Freed.Count}, expected {freed}");
        Assert.True(held == script.Targets.Count, $"{what}: holds {script.Targets.Count}, expected {held}");
        Assert.True(script.Freed.Distinct().Count() == script.Freed.Count, $"{what}: a target was freed twice");
        // Together with the check for repeats, this shows that the table frees only handles it was
        // given, and at most once.
        Assert.All(script.Freed, id => Assert.Contains(id, script.Made));
    }

    [Fact]
    public void a_texture_gets_back_the_same_target_until_it_is_released()
    {
        var script = new Script();
        script.Run("use a");
        uint first = script.LastId;
        script.Run("sweep; use a; sweep; use a");
        Assert.Equal(first, script.LastId);
        script.Run("release a; use a");
        Assert.NotEqual(first, script.LastId);
        // No sweep follows the release, so the old target must already be freed once the texture
        // is used again.
        Assert.Equal([first], script.Freed);
    }

    [Theory]
    [InlineData("an empty texture", 0)]
    [InlineData("a texture of negative size", -4)]
    public void a_texture_without_pixels_gets_no_target(string what, int size)
    {
        var script = new Script();
        using var log = new CapturingLogSink();
        script.Run($"new a {size}; use a; use a; sweep");
        Assert.True(script.LastId == 0, what);
        // The size is checked before the create callback is reached, and two uses still give a
        // single warning.
        Assert.True(script.Attempts == 0, $"{what}: tried to make a target");
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void a_target_that_cannot_be_made_warns_once_and_is_tried_again_only_after_a_release()
    {
        var script = new Script();
        using var log = new CapturingLogSink();
        script.Run("fail; use a; sweep; use a; sweep; use a");
        Assert.Equal(0u, script.LastId);
        Assert.Equal(1, script.Attempts);
        Assert.Single(log.Warnings);
        Assert.Contains("\"a\"", log.Warnings.Single());
        script.Failing = false;
        // The failure is remembered per texture, so the callback working again is not enough: only
        // the release clears it, and the next use makes the second attempt.
        script.Run("release a; sweep; use a");
        Assert.Equal(2, script.Attempts);
        Assert.NotEqual(0u, script.LastId);
        // The failed attempt gave handle 0, which must not be passed to the free callback.
        Assert.Empty(script.Freed);
    }

    /// <summary>
    /// A mask of -1 has all 32 bits set, so even layer 31, the sign bit, is drawn. Layer 37 is 32 +
    /// 5 and therefore tests bit 5.
    /// </summary>
    public static TheoryData<int, int, bool> Layers => new()
    {
        // culling mask, render layer, drawn
        { -1, 0, true },
        { -1, 31, true },
        { 1, 0, true },
        { 1, 5, false },
        { 1 << 5, 5, true },
        { 1 << 5, 0, false },
        { ~(1 << 5), 5, false },
        { ~(1 << 5), 4, true },
        { 0, 0, false },
        // Only the low five bits of a layer count, as a shift by the layer would.
        { 1 << 5, 37, true },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void a_camera_draws_exactly_the_layers_in_its_culling_mask(int mask, int layer, bool drawn)
    {
        Assert.Equal(drawn, SceneRenderer.Draws(mask, layer));
    }

    public static TheoryData<int, int, float> OrthographicTargets => new()
    {
        // target width, height, half height of the view
        { 256, 256, 2.6f },
        { 512, 256, 1f },
        { 200, 400, 5f },
    };

    [Theory]
    [MemberData(nameof(OrthographicTargets))]
    public void an_orthographic_camera_maps_its_view_box_onto_its_target_not_the_window(int width, int height, float size)
    {
        // The window's 16:9 shape differs from the targets' 1:1, 2:1 and 1:2, so an aspect taken
        // from the window would fail.
        _ = new HeadlessHost(1280, 720, 1f / 120f);
        Camera cam = new SceneObject("Preview camera").AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = size;
        cam.TargetTexture = new RenderTexture("Preview", width, height);
        cam.Transform.Position = new Vector3(3, 1, -10);
        // The size is half the view's height and the width follows from the target: for 512 × 256
        // and size 1 the half width is 2. Around the camera at (3, 1), world (1, 0) then lands on
        // pixel (0, 0) and (5, 2) on (512, 256), with y counted upwards.
        float halfWidth = size * width / (float)height;
        Assert.Equal(width / (float)height, cam.Aspect, 5);
        (Vector3 world, Vector2 pixel)[] corners =
        [
            (new(3, 1, 0), new(width * 0.5f, height * 0.5f)),
            (new(3 - halfWidth, 1 - size, 0), new(0, 0)),
            (new(3 + halfWidth, 1 + size, 5), new(width, height)),
            (new(3 + halfWidth, 1 - size, 20), new(width, 0)),
        ];
        foreach ((Vector3 world, Vector2 pixel) in corners)
        {
            Vector3 p = cam.WorldToScreenPoint(world);
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Y), pixel) < 1e-2f, $"{world} lands on {p}, expected {pixel}");
            // Vectors are rows here, so the view matrix comes first in the product. An
            // orthographic projection leaves w at 1, which allows z to be compared with the -1 to
            // 1 range without a division.
            Vector4 clip = Vector4.Transform(new Vector4(world, 1f), cam.ViewMatrix * cam.ProjectionMatrix);
            Assert.True(clip.Z >= -1.0001f && clip.Z <= 1.0001f, $"{world} is inside the depth range ({clip.Z})");
        }
    }
}
