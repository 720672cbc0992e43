namespace Kelvaron.Host;

/// <summary>The stages of one frame, in the order they run.</summary>
public enum FrameStage
{
    Input,
    Initialization,
    FixedStep,
    Simulation,
    Scripts,
    Tweens,
    LateScripts,
    Presentation,
    EndOfFrame,
}
