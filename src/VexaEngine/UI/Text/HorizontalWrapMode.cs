namespace VexaEngine;

/// <summary>Whether text breaks into lines at the rectangle's width or runs past it.</summary>
public enum HorizontalWrapMode { Wrap, Overflow }
