/*
 * Selects which outline a planar shape's fields are read as.
 */
namespace VexaEngine;

internal enum Shape2DKind { Circle, Polygon, Chain }
