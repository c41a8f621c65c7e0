namespace Lumberlight.Engine.Tweens;

/// <summary>A point on a sequence's timeline that calls an action.</summary>
internal sealed class CallbackTween(Action callback) : Tween(null, 0f)
{
    internal override void GotoLocal(double position)
    {
        MarkStarted();
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Sequence callback");
        }
    }

    internal override void Rewind()
    {
    }
}
