/*
 * Creates hosts one after another and checks that process-wide state changes hands with them: the
 * current synchronization context, the static quit event, preferences and analytics. Creating a
 * host disposes the one before it, so the tests leave the first host without a using and dispose
 * just the last. Assertions after the second constructor therefore look at a first host that has
 * already quit.
 */
namespace Lumberlight.Engine.Tests.Core;

/// <summary>What a host owns and gives back: a new host is a fresh engine, a disposed one leaves nothing behind.</summary>
public sealed class HostServicesTests
{
    /// <summary>
    /// Has no behaviour of its own; the test needs an instance it can recognise by reference.
    /// </summary>
    private sealed class Marker : SynchronizationContext
    {
    }

    [Fact]
    public void A_disposed_host_restores_the_synchronization_context_it_replaced()
    {
        // Kept so that the finally block can hand the test runner its own context back even when
        // an assertion fails.
        var before = SynchronizationContext.Current;
        var outer = new Marker();
        SynchronizationContext.SetSynchronizationContext(outer);
        try
        {
            var first = new GameHost();
            Assert.NotSame(outer, SynchronizationContext.Current);

            // A second host disposes the first, which gives the outer context back before the second takes over.
            using (new GameHost())
            {
                Assert.True(first.HasQuit);
                Assert.NotSame(outer, SynchronizationContext.Current);
            }

            // The second host must have saved the outer context and not the first host's, or a
            // dead context would be current here.
            Assert.Same(outer, SynchronizationContext.Current);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(before);
        }
    }

    [Fact]
    public void Quit_handlers_belong_to_the_host_they_were_added_under()
    {
        var calls = new List<string>();
        var first = new GameHost();
        // Quitting is static, yet the handler lasts only as long as this host: the second Quit
        // below adds "second" and no further "first".
        Application.Quitting += () => calls.Add("first");
        first.Quit();
        Assert.Equal(["first"], calls);

        using var second = new GameHost();
        Application.Quitting += () => calls.Add("second");
        second.Quit();
        Assert.Equal(["first", "second"], calls);
    }

    [Fact]
    public void The_services_of_a_new_host_are_its_own()
    {
        var first = new GameHost();
        Engine.Preferences.SetInt("Current Level Index", 3);
        var firstAudio = first.Audio;

        using var second = new GameHost();

        Assert.NotSame(firstAudio, second.Audio);
        Assert.NotSame(first.PreferenceStore, second.PreferenceStore);
        Assert.NotSame(first.Analytics, second.Analytics);
        // The value 3 was stored under the first host, so finding the key here would mean that the
        // two hosts share a store.
        Assert.False(Engine.Preferences.HasKey("Current Level Index"));
    }

    [Fact]
    public void Analytics_set_up_under_one_host_say_nothing_under_the_next()
    {
        var calls = new List<bool>();
        var first = new GameHost();
        Engine.Analytics.AnalyticsClient.OnInitialized += (_, ok) => calls.Add(ok);
        Engine.Analytics.AnalyticsClient.Initialize();
        Assert.Single(calls);
        Assert.True(Engine.Analytics.AnalyticsClient.IsInitialized);

        using var second = new GameHost();

        Assert.True(first.HasQuit);
        // The client is reached through static members, so its state has to be reset by the change
        // of host.
        Assert.False(Engine.Analytics.AnalyticsClient.IsInitialized);
        Engine.Analytics.AnalyticsClient.Initialize();
        Assert.Single(calls); // the first host's listener is gone with it
    }
}
