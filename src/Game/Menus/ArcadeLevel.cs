using System.Globalization;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Rendering;
using TwistMatch.Game.Widgets;

namespace TwistMatch.Game.Menus;

/// <summary>One numbered cell of the arcade grid, coloured like a tree node of the same state.</summary>
public sealed class ArcadeLevel : LevelCell
{
    public enum NodeState
    {
        Locked = 0,
        Available = 1,
        Completed = 2,
    }

    public NodeState nodeState;
    public int levelDataHeld;
    public bool isSelected;

    public static event Action<ArcadeLevel>? OnNodeClicked;

    /// <summary>Enter was pressed on this cell.</summary>
    public static event Action<ArcadeLevel>? OnNodeSubmitted;

    public void SetLevelData(int level)
    {
        levelDataHeld = level;
        if (text != null)
        {
            text.Content = level.ToString(CultureInfo.InvariantCulture);
        }
    }

    public int GetLevelData() => levelDataHeld;

    public void SetPlayerData(NodeState state)
    {
        nodeState = state;
        PaintState((int)state, isSelected);
    }

    public void SetSelected(bool selected)
    {
        isSelected = selected;
        PaintSelected((int)nodeState, selected);
    }

    public Color GetStateColor() => TreeNode.StrongColor((int)nodeState);

    protected override void Clicked() => OnNodeClicked?.Invoke(this);

    protected override void Submitted() => OnNodeSubmitted?.Invoke(this);

    // The arrow keys pick a cell as a click would.
    protected override void Navigated() => OnNodeClicked?.Invoke(this);
}
