namespace TwistMatch.Game.Persistence;

/// <summary>
/// The rule of the game's long-lived single objects (settings holder, audio, vibration, adverts): the first
/// one stays across every screen change, and a duplicate made by a later screen destroys its own object.
/// </summary>
public static class SurvivingSingleton
{
    /// <summary>
    /// True when <paramref name="self"/> is to become the instance (its object now survives scene loads);
    /// false when <paramref name="current"/> is still alive, in which case the newcomer's object is destroyed.
    /// </summary>
    public static bool Claim<T>(T self, T? current) where T : Component
    {
        if (current != null && current != self && !current.IsDestroyed)
        {
            SceneObject.Destroy(self.SceneObject);
            return false;
        }
        SceneObject.DontDestroyOnLoad(self.SceneObject);
        return true;
    }
}
