namespace VexaEngine;

/// <summary>Marks components that receive UI pointer events.</summary>
public interface IUIEventHandler { }
