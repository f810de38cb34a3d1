/*
 * Pairs an opacity with a time; neither is range-checked here.
 */
namespace VexaEngine;

public readonly record struct GradientAlphaKey(float Alpha, float Time);
