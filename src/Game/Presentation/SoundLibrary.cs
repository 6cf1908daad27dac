namespace TwistMatch.Game.Presentation;

/// <summary>The game's sounds as one asset; scene data and the sound lab pick from it by name.</summary>
public sealed class SoundLibrary
{
    public List<Sound> sounds = [];

    /// <summary>The sound of that name, or null.</summary>
    public Sound? Get(string name) => sounds.Find(s => s.name == name);
}
