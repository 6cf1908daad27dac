namespace TwistMatch.Engine.Audio;

/// <summary>Rooms the reverb can put the mixed sound in.</summary>
public enum ReverbPreset
{
    None = 0,
    Drugged,
    Psychotic,
    ConcertHall,
    Auditorium,
}
