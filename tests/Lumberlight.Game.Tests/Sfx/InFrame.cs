using Lumberlight.Engine;

namespace Lumberlight.Game.Tests.Sfx;

/// <summary>
/// Runs test code inside a frame, as the game calls sound code (from Update, clicks, animation events),
/// so async continuations it starts belong to the host and not to the test runner.
/// </summary>
internal static class InFrame
{
    public static void Run(GameHost host, Action action)
    {
        var runner = new GameObject("in-frame action").AddComponent<FrameAction>();
        runner.Action = action;
        host.RunFrame(0f);
        EngineObject.Destroy(runner.gameObject);
        if (runner.Failure is { } failure)
        {
            throw new InvalidOperationException("The in-frame action failed.", failure);
        }
    }

    private sealed class FrameAction : Component
    {
        public Action? Action;
        public Exception? Failure;

        protected override void Update()
        {
            var action = Action;
            Action = null;
            try
            {
                action?.Invoke();
            }
            catch (Exception e)
            {
                Failure = e;
            }
        }
    }
}
