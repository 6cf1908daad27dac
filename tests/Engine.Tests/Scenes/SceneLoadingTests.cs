/*
 * Checks how SceneManager swaps scenes under a HeadlessHost. Each test creates the host, registers
 * two scenes by name with a builder for each, then requests a load and steps frames to see it take
 * effect. The menu scene holds a singleton that survives loads, which lets the tests tell
 * persistent objects from those that go with their scene.
 */
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Scenes;

namespace TwistMatch.Engine.Tests.Scenes;

public class SceneLoadingTests
{
    /// <summary>
    /// The first one to wake becomes Instance and is kept across scene loads. Any later one queues
    /// its own object for destruction and returns before touching Instance.
    /// </summary>
    private sealed class Single : Component
    {
        public static Single? Instance { get; private set; }

        protected internal override void Awake()
        {
            if (Instance != null && Instance != this)
            {
                SceneObject.Destroy(SceneObject);
                return;
            }
            Instance = this;
            SceneObject.DontDestroyOnLoad(SceneObject);
        }

        protected internal override void OnDestroy()
        {
            // A duplicate gets this call as well when it is removed. Without the check it would
            // clear the reference to the surviving first one.
            if (Instance == this)
            {
                Instance = null;
            }
        }
    }

    private static void Register()
    {
        SceneManager.Register("MenuScene", s =>
        {
            var menu = new SceneObject("menu");
            new SceneObject("single").AddComponent<Single>();
        });
        SceneManager.Register("GameScene", s => new SceneObject("game"));
    }

    [Fact]
    public void loading_a_scene_replaces_the_current_one_but_keeps_persistent_objects()
    {
        var host = new HeadlessHost();
        Register();
        host.LoadScene("MenuScene");
        Single first = Single.Instance!;
        SceneManager.LoadScene("GameScene");
        // LoadScene only requests the change: the old scene stays whole until the next frame.
        Assert.NotNull(SceneObject.Find("menu"));
        host.RunFrame();
        Assert.Null(SceneObject.Find("menu"));
        Assert.NotNull(SceneObject.Find("game"));
        Assert.Same(first, Single.Instance);
        Assert.Equal("GameScene", SceneManager.ActiveScene.Name);

        // Back to the menu: its new singleton is a duplicate and destroys itself.
        SceneManager.LoadScene("MenuScene");
        // The load needs a frame, and the duplicate's queued Destroy has to be carried out before
        // the count below. The second frame leaves room for that.
        host.RunFrames(2);
        Assert.Same(first, Single.Instance);
        Assert.Single(World.FindAll<Single>());
    }

    [Fact]
    public void a_background_load_waits_at_ninety_percent_until_activation_is_allowed()
    {
        var host = new HeadlessHost();
        Register();
        SceneLoadOperation op = SceneManager.LoadSceneAsync("GameScene");
        // Set before any frame runs, so the load cannot go through first. Progress then stays at
        // 0.9 and the builder does not run, as the missing "game" object shows.
        op.AllowSceneActivation = false;
        host.RunFrames(10);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Null(SceneObject.Find("game"));
        op.AllowSceneActivation = true;
        host.RunFrame();
        Assert.True(op.IsDone);
        Assert.NotNull(SceneObject.Find("game"));
    }

    [Fact]
    public void an_unknown_scene_logs_an_error_and_keeps_the_current_scene()
    {
        var host = new HeadlessHost();
        Register();
        host.LoadScene("MenuScene");
        // Collects logged errors until it is disposed at the end of the test. The failed load is
        // expected to log and not to throw.
        using var log = new Services.CapturingLogSink();
        SceneManager.LoadScene("Nowhere");
        host.RunFrame();
        Assert.Contains("Scene 'Nowhere' is not registered.", log.Errors);
        Assert.NotNull(SceneObject.Find("menu"));
    }
}
