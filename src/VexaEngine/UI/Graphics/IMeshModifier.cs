namespace VexaEngine;

/// <summary>A component that edits the geometry of the graphic on its object after the graphic fills it.</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexList vertices);
}
