/*
 * Plants an exception in a component's update or in a routine, runs a few frames and reads the
 * host's state. An ordinary exception must only reach the error log, while running out of memory
 * must request a quit with a reason that says where it happened.
 */
using System.Collections;
using Morrowick.Engine;

namespace Morrowick.Engine.Tests;

/// <summary>An exception a frame gets over is logged and the game goes on; running out of memory ends the run.</summary>
public class OutOfMemoryTests : HostTest
{
    private sealed class Failing : Component
    {
        public Exception? Throw;
        protected override void OnUpdate()
        {
            // The field is emptied before the throw, so the exception comes once and later frames
            // update normally.
            if (Throw is { } e) { Throw = null; throw e; }
        }
    }

    [Fact]
    public void An_ordinary_exception_is_logged_and_the_run_goes_on()
    {
        new SceneObject("probe").AddComponent<Failing>().Throw = new InvalidOperationException("once");
        Host.RunFrames(3);
        Assert.Null(Host.FailureReason);
        Assert.False(Host.QuitRequested);
        Assert.Contains(Logs.OfLevel(LogLevel.Error), m => m.Contains("once", StringComparison.Ordinal));
    }

    [Fact]
    public void Out_of_memory_in_a_component_ends_the_run_naming_it()
    {
        new SceneObject("board").AddComponent<Failing>().Throw = new OutOfMemoryException("no room");
        Host.RunFrames(3);
        Assert.True(Host.QuitRequested);
        Assert.StartsWith("out of memory in ", Host.FailureReason);
        Assert.Contains("board", Host.FailureReason, StringComparison.Ordinal);
    }

    private static IEnumerator Allocating()
    {
        // The yield puts the throw in a later resume of the routine, not in its first stretch.
        yield return null;
        throw new OutOfMemoryException("no room");
    }

    [Fact]
    public void Out_of_memory_in_a_routine_ends_the_run()
    {
        Host.StartRoutine(Allocating());
        Host.RunFrames(4);
        Assert.True(Host.QuitRequested);
        Assert.StartsWith("out of memory in routine", Host.FailureReason);
    }
}
