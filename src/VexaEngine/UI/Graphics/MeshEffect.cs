namespace VexaEngine;

/// <summary>A mesh modifier component: turning it on or off re-runs the graphic's geometry.</summary>
public abstract class MeshEffect : Component, IMeshModifier
{
    public Graphic? Graphic => GetComponent<Graphic>();

    protected internal override void OnEnabled() => Graphic?.SetVerticesDirty();
    protected internal override void OnDisabled() => Graphic?.SetVerticesDirty();

    /// <summary>Call after changing a setting, so the graphic rebuilds.</summary>
    protected void Changed() => Graphic?.SetVerticesDirty();

    public void ModifyMesh(VertexList vertices)
    {
        if (!IsActiveAndEnabled) return;
        Modify(vertices);
    }

    protected abstract void Modify(VertexList vertices);
}
