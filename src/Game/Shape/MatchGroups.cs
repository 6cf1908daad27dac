namespace TwistMatch.Game.Shape;

/// <summary>
/// Storage a match search fills instead of making new lists: clearing it keeps the group lists for the next
/// search, so a caller that searches every turn allocates nothing once the lists have grown.
/// </summary>
public sealed class MatchGroups
{
    /// <summary>The least room a group list is made with.</summary>
    internal const int ListRoom = 16;

    // Room for a good many groups up front: which search finds the most changes from turn to turn.
    private readonly List<List<Facelet>> _groups = new(ListRoom);
    private readonly Stack<List<Facelet>> _spare;

    public MatchGroups()
        : this(new Stack<List<Facelet>>())
    {
    }

    /// <summary>
    /// Storage whose emptied lists go to a stack shared with other storage of the same owner: lists freed by one
    /// search serve the next one's groups wherever they fall, so the lists stop growing sooner.
    /// </summary>
    public MatchGroups(Stack<List<Facelet>> sharedSpare)
    {
        _spare = sharedSpare;
    }

    /// <summary>The groups of the last search; its lists are emptied and reused by the next.</summary>
    public List<List<Facelet>> Groups => _groups;

    public void Clear()
    {
        for (int i = 0; i < _groups.Count; i++)
        {
            _groups[i].Clear();
            _spare.Push(_groups[i]);
        }
        _groups.Clear();
    }

    /// <summary>Refills the storage with copies of the given groups (same order, same facelets).</summary>
    public void CopyFrom(List<List<Facelet>> groups)
    {
        Clear();
        for (int g = 0; g < groups.Count; g++)
        {
            List<Facelet> source = groups[g];
            AddGroup(source.Count).AddRange(source);
        }
    }

    /// <summary>An empty group appended to <see cref="Groups"/>.</summary>
    internal List<Facelet> AddGroup(int size)
    {
        if (!_spare.TryPop(out List<Facelet>? group))
        {
            // Some room beyond the first group's size: a list serves groups of other sizes later.
            group = new List<Facelet>(Math.Max(size, ListRoom));
        }
        _groups.Add(group);
        return group;
    }
}
