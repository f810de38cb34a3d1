using VexaEngine;

namespace Tools.Tests.ContentBuilder;

/// <summary>A component for built templates to name: a private part reference, numbers, text and assets.</summary>
public sealed class LaunchProbe : Component
{
    LaunchBar? _progressBar = null;
    float _maxPro = 0;
    public string title = "";
    public TextAsset? shared;
    public TextAsset? local;
    public bool SawBarWhenCreated;

    public LaunchBar? ProgressBar => _progressBar;
    public float MaxPro => _maxPro;

    protected override void OnCreated() => SawBarWhenCreated = _progressBar is not null;
}
