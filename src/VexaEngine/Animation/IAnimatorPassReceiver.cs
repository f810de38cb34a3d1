namespace VexaEngine;

/// <summary>Components on an animated object that take part in the animator's passes.</summary>
public interface IAnimatorPassReceiver
{
    /// <summary>The root-motion step, after the clip has been sampled for this frame.</summary>
    void OnAnimatorMove();

    /// <summary>The inverse-kinematics pass of one layer, after root motion.</summary>
    void OnAnimatorIK(int layerIndex);
}
