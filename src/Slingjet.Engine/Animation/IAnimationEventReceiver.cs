namespace Slingjet.Engine;

/// <summary>
/// Implemented by components that want the frame events of the animator on their object (for example
/// "DoneWithDying" at the end of the death clip).
/// </summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string name);
}
