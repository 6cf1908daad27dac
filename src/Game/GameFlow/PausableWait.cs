namespace TwistMatch.Game.GameFlow;

/// <summary>
/// The wait of <see cref="GameManager.WaitForSecondsPausable"/> as a value a reusable routine body keeps: game
/// seconds counted frame by frame, frozen while the game is paused; a duration of 0 or less takes no frame.
/// </summary>
internal struct PausableWait
{
    private float _elapsed;
    private float _duration;

    public void Start(float duration)
    {
        _elapsed = 0f;
        _duration = duration;
    }

    /// <summary>One step of the wait: true while it still holds the routine for a frame.</summary>
    public bool Waiting()
    {
        if (_elapsed < _duration)
        {
            // The game clock is the frame time times the speed, and 0 while paused.
            _elapsed += Clock.Game.DeltaTime;
            return true;
        }
        return false;
    }
}
