namespace TwistMatch.Engine.Interface;

/// <summary>A component beside a graphic that edits its vertices after the graphic has filled them (an effect).</summary>
public interface IMeshModifier
{
    void ModifyMesh(MeshBuilder mesh);
}
