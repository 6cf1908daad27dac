namespace TwistMatch.Game.Widgets;

/// <summary>A burst emitter a button can fire on press (its particles take the button's colour).</summary>
public interface IParticleBurst
{
    /// <summary>Sends out a number of particles at once.</summary>
    void Emit(int count);

    /// <summary>The colour the particles' renderer receives as "_Color".</summary>
    void SetColor(Color color);
}
