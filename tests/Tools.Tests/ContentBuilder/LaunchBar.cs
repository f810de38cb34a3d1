/*
 * Gives built templates a component with a number to fill, and LaunchProbe's _progressBar a target
 * to refer to.
 */
using VexaEngine;

namespace Tools.Tests.ContentBuilder;

public sealed class LaunchBar : Component
{
    public float speed;
}
