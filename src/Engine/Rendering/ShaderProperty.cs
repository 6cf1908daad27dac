/*
 * Numbers names in order of first use, from 0, so an id is also the name's index in the list. One
 * lock keeps both collections in step, and entries are never removed, so ids hold for the whole
 * process.
 */
namespace TwistMatch.Engine.Rendering;

/// <summary>Process-wide ids for material property names.</summary>
public static class ShaderProperty
{
    private static readonly Dictionary<string, int> Ids = [];
    private static readonly List<string> Names = [];
    private static readonly object Gate = new();

    public static int ToId(string name)
    {
        lock (Gate)
        {
            if (!Ids.TryGetValue(name, out int id))
            {
                id = Names.Count;
                Names.Add(name);
                Ids[name] = id;
            }
            return id;
        }
    }

    public static string NameOf(int id)
    {
        lock (Gate)
        {
            return id >= 0 && id < Names.Count ? Names[id] : "";
        }
    }
}
