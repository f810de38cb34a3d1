/// <summary>
/// Picks which widgets MCProgressBar resets and moves.
/// </summary>
public enum MCProgressBarType
{
    InnerFill = 0,
    SliderAndNumber = 1,
    /// <summary>
    /// Mark positions are read only in Reset.
    /// </summary>
    InnerMove = 2,
}
