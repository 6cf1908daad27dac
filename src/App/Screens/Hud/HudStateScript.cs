using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Hud;

namespace TwistMatch.App.Screens.Hud;

/// <summary>
/// Puts the game screen into one state at a given frame, for screenshots: "paused" opens the pause window,
/// "lost" ends the game for lack of time, "won" completes every objective. Some progress and score come first
/// so the windows have something to show. Chosen with the environment variable TWISTMATCH_HUD_STATE (and
/// TWISTMATCH_HUD_STATE_FRAME, 150 by default).
/// </summary>
public sealed class HudStateScript : Component
{
    public const string StateVariable = "TWISTMATCH_HUD_STATE";
    public const string FrameVariable = "TWISTMATCH_HUD_STATE_FRAME";

    public static readonly string[] States = ["paused", "lost", "won"];

    public string state = "";
    public int atFrame = 150;

    private int frames;
    private bool done;

    /// <summary>The script the environment asks for, or null (an unknown state is reported once).</summary>
    public static (string State, int Frame)? FromEnvironment()
    {
        string? s = Environment.GetEnvironmentVariable(StateVariable)?.Trim().ToLowerInvariant();
        if (string.IsNullOrEmpty(s))
        {
            return null;
        }
        if (!States.Contains(s))
        {
            Log.Warning($"{StateVariable}: unknown state '{s}' (use {string.Join(", ", States)}); the game plays normally.");
            return null;
        }
        int frame = int.TryParse(Environment.GetEnvironmentVariable(FrameVariable), out int f) && f > 0 ? f : 150;
        return (s, frame);
    }

    protected override void Update()
    {
        if (done || ++frames < atFrame || GameManager.Current is not GameManager game || GameUIController.Instance is not GameUIController ui)
        {
            return;
        }
        done = true;
        switch (state)
        {
            case "paused":
                Progress(game, 0.5f);
                ui.GotToPause();
                break;
            case "lost":
                Progress(game, 0.4f);
                GameStateManager.Instance?.RequestEndOfGame(GameStateManager.EndState.NoTime);
                break;
            case "won":
                Progress(game, 1f);
                break;
        }
    }

    // Each colour objective and the score objective filled to the share (a full share ends the game won).
    private static void Progress(GameManager game, float share)
    {
        game.AddScore(Math.Max(0, (int)(Math.Max(game.objectiveScore, 200) * share) - game.score));
        foreach ((GameUIController.FaceObjective k, int v) in game.objectives)
        {
            if (v > 0)
            {
                int target = (int)MathF.Ceiling(v * share);
                game.UpdateProgress((int)k, target - game.currentColorScores[(int)k]);
            }
        }
    }
}
