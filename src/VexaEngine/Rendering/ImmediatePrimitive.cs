/*
 * Tells ImmediateDraw.End how to group pending vertices into triangles.
 */
namespace VexaEngine;

public enum ImmediatePrimitive { Triangles, TriangleStrip, Quads }
