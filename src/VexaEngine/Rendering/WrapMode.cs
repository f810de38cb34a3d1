/*
 * Lists three wrap modes; Repeat, being zero, is the default value.
 */
namespace VexaEngine;

public enum WrapMode
{
    Repeat = 0,
    Clamp = 1,
    Mirror = 2,
}
