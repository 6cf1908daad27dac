/*
 * Sorts sounds into three groups with explicit values; an unset field reads UI.
 */
namespace TwistMatch.Game.Presentation;

public enum SoundCategory
{
    UI = 0,
    SFX = 1,
    Music = 2,
}
