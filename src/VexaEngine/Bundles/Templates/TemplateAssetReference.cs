namespace VexaEngine;

/// <summary>
/// An asset a template names: in its own bundle (Bundle null), in a named bundle (a file name
/// relative to the template bundle's directory), or in the built-in store (Resource set).
/// </summary>
public readonly record struct TemplateAssetReference(string? Bundle, string? Asset, string? Resource, string Where);
