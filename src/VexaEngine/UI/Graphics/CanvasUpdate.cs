namespace VexaEngine;

/// <summary>Stages of a canvas rebuild: layout, the moment after layout (scroll views settle), then geometry before drawing.</summary>
public enum CanvasUpdate { Layout, PostLayout, PreRender }
