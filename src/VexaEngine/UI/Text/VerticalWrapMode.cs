namespace VexaEngine;

/// <summary>Whether lines below the rectangle's bottom are dropped or kept.</summary>
public enum VerticalWrapMode { Truncate, Overflow }
