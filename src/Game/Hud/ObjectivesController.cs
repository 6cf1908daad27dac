using System.Numerics;
using TwistMatch.Engine.Scenes;

namespace TwistMatch.Game.Hud;

/// <summary>
/// Arranges the objective bars and tells where each one is on screen, so particles can fly to it.
/// Smallest working form: the HUD lays the bars out as lines of text and reports their places here.
/// </summary>
public sealed class ObjectivesController : Component
{
    private readonly Dictionary<int, Vector2> barPositions = [];

    public static ObjectivesController? Instance { get; private set; }

    /// <summary>Where the bar of a colour is, in screen pixels from the bottom-left; the screen centre top when it has none.</summary>
    public Vector2 GetProgressBarScreenPos(int colorId) =>
        barPositions.TryGetValue(colorId, out Vector2 p) ? p : new Vector2(Engine.Platform.Screen.Width * 0.5f, Engine.Platform.Screen.Height * 0.9f);

    public void SetBarScreenPos(int colorId, Vector2 screenPos) => barPositions[colorId] = screenPos;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
