using System.Globalization;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Rendering;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Widgets;

namespace TwistMatch.Game.Menus;

/// <summary>
/// One level on a world page: its state colours, its reward icon, the links to the levels it requires and the
/// turning pattern while selected. A click raises <see cref="OnNodeClicked"/>; the arrow keys reach it as a
/// selectable (<see cref="OnNodeNavigated"/>) and Enter on it raises <see cref="OnNodeSubmitted"/>.
/// </summary>
public sealed class TreeNode : LevelCell
{
    public enum NodeState
    {
        Locked = 0,
        Available = 1,
        Completed = 2,
    }

    public const string FillColorProperty = "_FillColor";
    public const string BackgroundColorProperty = "_BackgroundColor";
    public const string BorderColorProperty = "_BorderColor";
    public const string SelectedProperty = "_Selected";
    public const string AngleProperty = "_Angle";

    private const float Part = 0.19999999f;

    public LevelConfig? config;

    /// <summary>Makes one <see cref="TreeLink"/> (scene data).</summary>
    public ObjectTemplate? linkTemplate;

    public Image? reward;
    public Sprite? rewardClose;
    public Sprite? rewardOpen;
    public List<TreeLink> upLinks = [];
    public List<TreeLink> downLinks = [];
    public NodeState nodeState;
    public bool hasReward;

    /// <summary>Where the node sits in its world: x the lane (sideways), y the depth (steps from the first level).</summary>
    public Vector2 treeCoordinates;

    public static event Action<TreeNode>? OnNodeClicked;

    /// <summary>The keyboard selection moved onto this node.</summary>
    public static event Action<TreeNode>? OnNodeNavigated;

    /// <summary>Enter was pressed on this node.</summary>
    public static event Action<TreeNode>? OnNodeSubmitted;

    /// <summary>The pale colour of a state (also used by the arcade cells); grey for an unknown value.</summary>
    public static Color PaleColor(int state) => state switch
    {
        (int)NodeState.Locked => new Color(1f, Part, Part, 1f),
        (int)NodeState.Available => new Color(Part, 1f, 1f, 1f),
        (int)NodeState.Completed => new Color(Part, 1f, Part, 1f),
        _ => new Color(Part, Part, Part, 1f),
    };

    /// <summary>The strong colour of a state; black for an unknown value.</summary>
    public static Color StrongColor(int state) => state switch
    {
        (int)NodeState.Locked => new Color(1f, 0f, 0f, 1f),
        (int)NodeState.Available => new Color(0f, 1f, 1f, 1f),
        (int)NodeState.Completed => new Color(0f, 1f, 0f, 1f),
        _ => new Color(0f, 0f, 0f, 1f),
    };

    public void SetPlayerData(NodeState state)
    {
        nodeState = state;
        PaintState((int)state, false);
    }

    public void SetReward(bool value)
    {
        hasReward = value;
        if (reward == null)
        {
            return;
        }
        reward.SceneObject.SetActive(value);
        if (value)
        {
            reward.Sprite = nodeState == NodeState.Completed ? rewardOpen : rewardClose;
        }
    }

    public void SetSelectedGraphics(bool selected)
    {
        PaintSelected((int)nodeState, selected);
        foreach (TreeLink link in upLinks)
        {
            link.SetSelectedGraphics(selected);
        }
    }

    /// <summary>Makes a link to each node this level requires, beside this node and drawn beneath both.</summary>
    public void InstantiateDownLinks(List<TreeNode> downNodes)
    {
        if (linkTemplate == null)
        {
            return;
        }
        Transform? parent = Transform.Parent;
        foreach (TreeNode down in downNodes)
        {
            SceneObject obj = linkTemplate.Instantiate(parent);
            TreeLink? link = obj.GetComponent<TreeLink>();
            if (link == null)
            {
                Log.Warning("The link template of node " + Name + " makes no TreeLink");
                SceneObject.Destroy(obj);
                continue;
            }
            link.SetUpDownLinks(this, down);
            link.Place();
            downLinks.Add(link);
            down.AddUpLink(link);
            int index = Math.Min(Transform.GetSiblingIndex(), down.Transform.GetSiblingIndex());
            link.RectTransform.SetSiblingIndex(index);
        }
    }

    public void AddUpLink(TreeLink link) => upLinks.Add(link);

    public bool IsPlayable() => nodeState != NodeState.Locked;

    public NodeState GetPlayableState() => nodeState;

    public LevelConfig? GetConfig() => config;

    public Color GetStateColor() => StrongColor((int)nodeState);

    protected override void Clicked() => OnNodeClicked?.Invoke(this);

    protected override void Submitted() => OnNodeSubmitted?.Invoke(this);

    protected override void Navigated() => OnNodeNavigated?.Invoke(this);

    protected override void Awake()
    {
        base.Awake();
        if (config != null && text != null)
        {
            // A stage letter tells apart two levels that share their numbers ("2-2" and "2-2a").
            text.Content = string.Format(CultureInfo.InvariantCulture, "{0}-{1}{2}", config.LevelNumber, config.StageNumber,
                LevelConfig.IntToLetters(config.StageLetter));
        }
    }
}
