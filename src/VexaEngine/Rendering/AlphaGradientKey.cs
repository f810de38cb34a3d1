namespace VexaEngine;

public readonly record struct AlphaGradientKey(float Alpha, float Time);
