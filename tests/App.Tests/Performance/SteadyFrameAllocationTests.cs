using System.Numerics;
using TwistMatch.App.Screens;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.GameFlow;
using Xunit.Abstractions;

namespace TwistMatch.App.Tests.Performance;

/// <summary>Steady frames of the real screens allocate nothing once warmed up: at rest, turning the shape, the HUD, the menu.</summary>
public sealed class SteadyFrameAllocationTests(ITestOutputHelper output) : SteadyFrameScreens(output)
{
    [Fact]
    public void a_game_at_rest_allocates_nothing()
    {
        StartGame(size: 4);
        Check("game at rest", Frame, warmUp: 240, frames: 600);
    }

    [Fact]
    public void turning_the_whole_shape_with_the_mouse_allocates_nothing()
    {
        StartGame(size: 4);
        Quaternion before = Game.cubeTransform!.Transform.Rotation;
        Vector2 centre = ShapeCentre();
        _host.Input.MousePosition = centre;
        _host.Input.RightButton = true;
        int frame = 0;
        void Turn()
        {
            // Circles around the centre, never letting go.
            float a = frame++ * 0.05f;
            _host.Input.MousePosition = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 120f;
            Frame();
        }
        Check("whole-shape drag", Turn, warmUp: 240, frames: 600);
        Assert.True(Quaternion.Dot(before, Game.cubeTransform.Transform.Rotation) < 0.99f, "the shape did not turn");
    }

    [Fact]
    public void the_hud_with_its_timers_ticking_and_bars_filling_allocates_nothing()
    {
        StartGame(size: 3, time: 900);
        int frame = 0;
        void Play()
        {
            // What matches do to the interface: the score and an objective go up now and then.
            if (++frame % 45 == 0)
            {
                Game.AddScore(35);
                Game.UpdateProgress(0, 1);
            }
            Frame();
        }
        Check("HUD", Play, warmUp: 300, frames: 900);
        Assert.True(Game.score >= 35 * 26);
    }

    [Fact]
    public void the_last_seconds_of_a_timed_game_allocate_nothing()
    {
        // The timer blinks and ticks once little time is left.
        StartGame(size: 3, time: 25);
        Check("last seconds", Frame, warmUp: 240, frames: 60 * 18);
        Assert.False(Game.EndDelivered);
    }

    [Fact]
    public void the_menu_at_rest_allocates_nothing()
    {
        _host.LoadScene(MenuScreen.SceneName);
        _host.RunFrames(3);
        Check("menu at rest", Frame, warmUp: 240, frames: 600);
    }
}
