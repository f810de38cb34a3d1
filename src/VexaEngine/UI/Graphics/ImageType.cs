namespace VexaEngine;

/// <summary>How an image lays its sprite over the rectangle.</summary>
public enum ImageType { Simple, Sliced, Filled }
