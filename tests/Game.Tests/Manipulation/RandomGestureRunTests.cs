/*
 * Runs a long, repeatable series of random input against a ShapeScene and checks that model and
 * picture still agree. The loop counts frames of the host, not actions, because one action may
 * take anything from a single frame to well over a hundred. RandomAction picks a gesture and
 * leaves the scene as it falls, sometimes with the button still down. Whenever the shape is idle
 * there is a chance of a full consistency check, and a last one follows once the buttons are up.
 */
using System.Numerics;
using TwistMatch.Engine.Input;
using TwistMatch.Engine.Services;

namespace TwistMatch.Game.Tests.Manipulation;

/// <summary>Ten minutes of game time of random presses, drags, releases, resizes, wheel and keys.</summary>
public class RandomGestureRunTests
{
    /// <summary>
    /// Ten minutes at 120 frames a second: 600 * 120.
    /// </summary>
    private const int Frames = 72_000;

    [Fact]
    [Trait("Category", "Long")]
    public void ten_minutes_of_random_gestures_keep_one_facelet_per_slot_leave_no_turning_group_and_log_no_error()
    {
        using var log = new CapturingLogSink();
        // The level is static and shared with other tests in the process, which is why the finally
        // block sets it back even after a failed assertion.
        Log.MinimumLevel = LogLevel.Warning;
        try
        {
            var s = new ShapeScene(size: 3, seed: 77);
            // Both seeds are fixed, so a failing run can be repeated gesture by gesture.
            var rng = new SeededRandom(2024);
            int checks = 0;
            while (s.Host.FramesRun < Frames)
            {
                RandomAction(s, rng);
                // Checks only between gestures, since a turn in progress keeps a rotating group
                // that AssertConsistent rejects. The random number is drawn only when the shape is
                // idle, so the series depends on the course of the run.
                if (!s.Faces.IsRotating && !s.Router.IsDragging && rng.Range(0, 4) == 0)
                {
                    s.Settle();
                    s.AssertConsistent();
                    checks++;
                }
            }
            // The last action may have left a button held; one frame lets the router see the
            // release before the wait for rest.
            s.Host.Input.LeftButton = false;
            s.Host.Input.RightButton = false;
            s.Host.RunFrame();
            s.Settle();
            s.AssertConsistent();
            // Guards against an empty success: a run in which input no longer reached the shape
            // would pass every other check.
            Assert.True(s.TurnsFinished > 50, $"only {s.TurnsFinished} turns were committed");
            Assert.True(checks > 50);
            Assert.Empty(log.Errors);
        }
        finally
        {
            Log.MinimumLevel = LogLevel.Info;
        }
    }

    private static Vector2 RandomPoint(ShapeScene s, SeededRandom rng)
    {
        // Mostly on the shape's facelets, sometimes anywhere on (or just off) the screen.
        if (rng.Range(0, 3) > 0)
        {
            var facelets = s.Cube.Facelets;
            return s.ScreenOf(facelets[rng.Range(0, facelets.Count)]) + new Vector2(rng.Range(-20f, 20f), rng.Range(-20f, 20f));
        }
        return new Vector2(rng.Range(-50f, s.Camera.PixelWidth + 50f), rng.Range(-50f, s.Camera.PixelHeight + 50f));
    }

    private static void RandomAction(ShapeScene s, SeededRandom rng)
    {
        var input = s.Host.Input;
        // Ten equal outcomes: four of them are left drags, the others have one each.
        switch (rng.Range(0, 10))
        {
            case 0:
            case 1:
            case 2:
            case 3:
            {
                // Left drag: a press, a wandering path, sometimes held still, then a release.
                s.Press(RandomPoint(s, rng));
                int legs = rng.Range(1, 4);
                for (int i = 0; i < legs; i++)
                {
                    Vector2 delta = new(rng.Range(-400f, 400f), rng.Range(-400f, 400f));
                    if (rng.Range(0, 5) == 0)
                    {
                        // One leg in five shrinks to at most 4 pixels on each axis, which is close
                        // to holding still.
                        delta *= 0.01f;
                    }
                    s.MoveTo(input.MousePosition + delta, rng.Range(1, 30));
                    if (rng.Range(0, 8) == 0)
                    {
                        // Cancels in the middle of the drag, so the remaining legs move a pointer
                        // whose button is still down.
                        s.Host.Tap(Key.Escape);
                    }
                    if (rng.Range(0, 12) == 0)
                    {
                        Resize(s, rng);
                    }
                }
                // One drag in six keeps its button down, so the next action starts while the
                // pointer is held.
                if (rng.Range(0, 6) > 0)
                {
                    s.Release();
                }
                break;
            }
            case 4:
            {
                input.MousePosition = RandomPoint(s, rng);
                input.RightButton = true;
                s.Host.RunFrame();
                s.MoveTo(input.MousePosition + new Vector2(rng.Range(-300f, 300f), rng.Range(-300f, 300f)), rng.Range(1, 20));
                input.RightButton = false;
                s.Host.RunFrame();
                break;
            }
            case 5:
                Resize(s, rng);
                s.Host.RunFrames(rng.Range(1, 10));
                break;
            case 6:
                input.Wheel = new Vector2(0, rng.Range(-3f, 3f));
                s.Host.RunFrame();
                break;
            case 7:
            {
                Key[] keys = [Key.Left, Key.Right, Key.Up, Key.Down, Key.Escape, Key.H, Key.C, Key.T];
                s.Host.Tap(keys[rng.Range(0, keys.Length)]);
                break;
            }
            case 8:
                if (input.LeftButton)
                {
                    s.Release();
                }
                s.Host.RunFrames(rng.Range(1, 120));
                break;
            default:
                // Switches input off for one round in four, and only for a few frames; it is
                // turned on again below so the rest of the run is not locked out.
                s.Router.InputEnabled = rng.Range(0, 4) > 0;
                s.Host.RunFrames(rng.Range(1, 5));
                s.Router.InputEnabled = true;
                break;
        }
    }

    private static void Resize(ShapeScene s, SeededRandom rng)
    {
        bool portrait = rng.Range(0, 2) == 0;
        // The ranges do not overlap, so b is the longer side: 600 and 1400 give 600 x 1400 in
        // portrait and 1400 x 600 in landscape.
        int a = rng.Range(400, 1000), b = rng.Range(1000, 1900);
        s.Host.Resize(portrait ? a : b, portrait ? b : a);
    }
}
