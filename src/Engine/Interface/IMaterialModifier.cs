using TwistMatch.Engine.Rendering;

namespace TwistMatch.Engine.Interface;

/// <summary>
/// A component beside a graphic that changes the material it is drawn with (for instance a copy carrying the
/// widget's state as shader properties). Asked again only after <see cref="Graphic.SetMaterialDirty"/>.
/// </summary>
public interface IMaterialModifier
{
    Material GetModifiedMaterial(Material baseMaterial);
}
