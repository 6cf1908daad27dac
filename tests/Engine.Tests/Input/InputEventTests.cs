/*
 * Queues input events on a HeadlessHost and checks on which frame each one becomes visible.
 * KeyWatcher asks InputSystem from inside Update, as a game component would, and stamps what it
 * sees with the frame count, so one list shows both the order and the frame. Events such as
 * PressKey are separate from the held state set by SetKey, and tests use either or both. Most
 * tests run an extra frame to prove that nothing is delivered twice.
 */
using System.Numerics;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Input;
using TwistMatch.Engine.Scenes;

namespace TwistMatch.Engine.Tests.Input;

/// <summary>Presses, releases and typed text that came and went between two frames are still seen, once.</summary>
public sealed class InputEventTests
{
    /// <summary>
    /// Entries made in one frame follow the order of the checks below: down, up, held, then typed
    /// text. The expected lists rely on that order.
    /// </summary>
    private sealed class KeyWatcher : Component
    {
        public readonly List<string> Seen = [];

        protected internal override void Update()
        {
            if (InputSystem.GetKeyDown(Key.Space))
            {
                Seen.Add($"down@{Clock()}");
            }
            if (InputSystem.GetKeyUp(Key.Space))
            {
                Seen.Add($"up@{Clock()}");
            }
            if (InputSystem.GetKey(Key.Space))
            {
                Seen.Add($"held@{Clock()}");
            }
            if (InputSystem.TypedText.Length > 0)
            {
                Seen.Add($"typed {InputSystem.TypedText}@{Clock()}");
            }
        }

        private static int Clock() => Services.Clock.FrameCount;
    }

    [Fact]
    public void a_key_tapped_within_one_frame_is_a_key_down_and_up_of_that_frame_only()
    {
        var host = new HeadlessHost();
        KeyWatcher w = new SceneObject("Watcher").AddComponent<KeyWatcher>();
        host.RunFrame();
        // One empty frame has run, so the tap shows on frame 2. It gives both down and up but no
        // "held", as the key is not down when the frame reads it.
        host.Input.TapKey(Key.Space);
        host.RunFrame();
        host.RunFrame();
        Assert.Equal(["down@2", "up@2"], w.Seen);
    }

    [Fact]
    public void a_held_key_is_down_once_held_while_down_and_up_once()
    {
        var host = new HeadlessHost();
        KeyWatcher w = new SceneObject("Watcher").AddComponent<KeyWatcher>();
        // The window reports the press event together with the held state, as raylib does.
        host.Input.PressKey(Key.Space);
        host.Input.SetKey(Key.Space, true);
        host.RunFrame();
        host.RunFrame();
        host.Input.SetKey(Key.Space, false);
        host.Input.ReleaseKey(Key.Space);
        host.RunFrame();
        // Frame 1 has one "down" although both the event and the held state reported the press.
        // Frame 3 has "up" without "held".
        Assert.Equal(["down@1", "held@1", "held@2", "up@3"], w.Seen);
    }

    [Fact]
    public void auto_repeats_count_only_where_asked()
    {
        var host = new HeadlessHost();
        host.Input.SetKey(Key.Backspace, true);
        host.RunFrame();
        // The key has been held since the frame before, so only the repeat event can make
        // GetKeyDownOrRepeat true here.
        host.Input.PressKey(Key.Backspace, repeat: true);
        host.RunFrame();
        Assert.False(InputSystem.GetKeyDown(Key.Backspace));
        Assert.True(InputSystem.GetKeyDownOrRepeat(Key.Backspace));
        host.RunFrame();
        Assert.False(InputSystem.GetKeyDownOrRepeat(Key.Backspace));
    }

    [Fact]
    public void typed_text_is_delivered_with_its_frame_and_not_again()
    {
        var host = new HeadlessHost();
        KeyWatcher w = new SceneObject("Watcher").AddComponent<KeyWatcher>();
        host.Input.Type("hé");
        // This code point does not fit in one UTF-16 char, so it must arrive as a surrogate pair,
        // joined to the text typed before it.
        host.Input.Type(0x1F600);
        host.RunFrame();
        host.RunFrame();
        Assert.Equal(["typed hé\U0001F600@1"], w.Seen);
        Assert.False(host.Input.HasEvents);
    }

    [Fact]
    public void a_click_within_one_frame_is_a_button_down_and_presses_the_click_action_for_a_frame()
    {
        var host = new HeadlessHost();
        var phases = new List<string>();
        InputAction click = InputSystem.FindAction("Gameplay", "ClickPress")!;
        click.StartedEvent += _ => phases.Add($"started@{Services.Clock.FrameCount}");
        click.CanceledEvent += _ => phases.Add($"canceled@{Services.Clock.FrameCount}");
        host.Input.MousePosition = new Vector2(10, 10);
        host.Input.ClickMouseButton(0);
        host.RunFrame();
        Assert.True(InputSystem.GetMouseButtonDown(0));
        Assert.True(InputSystem.GetMouseButtonUp(0));
        Assert.False(InputSystem.GetMouseButton(0));
        host.RunFrame();
        Assert.False(InputSystem.GetMouseButtonDown(0));
        // The button goes down and up on frame 1, yet the action is cancelled only on frame 2, so
        // it counts as pressed for one frame.
        Assert.Equal(["started@1", "canceled@2"], phases);
    }
}
