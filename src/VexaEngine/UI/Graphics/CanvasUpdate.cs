namespace VexaEngine;

/// <summary>Stages of a canvas rebuild: layout first, then geometry before drawing.</summary>
public enum CanvasUpdate { Layout, PreRender }
