namespace VexaEngine;

/// <summary>A layout controller that sizes its own rectangle; it runs before a group on the same object.</summary>
public interface ILayoutSelfController : ILayoutController { }
