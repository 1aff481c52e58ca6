/*
 * Pins which behaviours on a game object are reached by a message sent by method name, and when
 * the engine logs an error because none took it. Each test opens a host, puts two recording
 * behaviours on one object, sends, then compares their lists and the host's error log. Receiver
 * has Hit and Score while Other has only Score, so the lists show who was called.
 */
using Quiver.Engine;
using static Quiver.Tests.Engine.EngineHost;

namespace Quiver.Tests.Engine;

public class SendMessageTests
{
    private sealed class Receiver : Behaviour
    {
        public readonly List<string> got = new();
        public void Hit() => got.Add("Hit");
        public void Score(int points) => got.Add("Score " + points);
    }

    private sealed class Other : Behaviour
    {
        public readonly List<string> got = new();
        public void Score(int points) => got.Add("Score " + points);
    }

    /// <summary>
    /// Joined with a bar, so a second error changes the string and fails the comparison; an empty
    /// result means that no error was logged.
    /// </summary>
    private static string Errors(Support.TestHost host) =>
        string.Join("|", host.Log.Where(l => l.type == LogType.Error).Select(l => l.text));

    [Theory]
    [InlineData("Hit", null, SendMessageOptions.RequireReceiver, "Hit", "", "")]
    [InlineData("Score", 7, SendMessageOptions.RequireReceiver, "Score 7", "Score 7", "")]
    [InlineData("Missing", null, SendMessageOptions.RequireReceiver, "", "", "SendMessage Missing has no receiver!")]
    [InlineData("Missing", null, SendMessageOptions.DontRequireReceiver, "", "", "")]
    [InlineData("Score", "seven", SendMessageOptions.RequireReceiver, "", "", "SendMessage Score has no receiver!")] // wrong argument type
    public void Reaches_every_enabled_behaviour_with_a_matching_method(string method, object? arg, SendMessageOptions options,
        string receiverGot, string otherGot, string error)
    {
        using var host = New();
        var go = new GameObject("Target");
        var r = go.AddComponent<Receiver>();
        var o = go.AddComponent<Other>();
        go.SendMessage(method, arg, options);
        Assert.Equal(receiverGot, string.Join(",", r.got));
        Assert.Equal(otherGot, string.Join(",", o.got));
        Assert.Equal(error, Errors(host));
    }

    [Fact]
    public void Disabled_behaviours_are_not_called_and_do_not_count_as_receivers()
    {
        using var host = New();
        var go = new GameObject("Target");
        var r = go.AddComponent<Receiver>();
        var o = go.AddComponent<Other>();
        o.enabled = false;
        go.SendMessage("Score", 3);
        Assert.Equal("Score 3", string.Join(",", r.got));
        Assert.Empty(o.got);
        // Receiver took the call, so skipping the disabled Other is no error.
        Assert.Equal("", Errors(host));

        // With both disabled nobody is left to take the call: the list keeps only the entry from
        // the first send, and the missing receiver is now logged.
        r.enabled = false;
        go.SendMessage("Score", 4);
        Assert.Equal("Score 3", string.Join(",", r.got));
        Assert.Equal("SendMessage Score has no receiver!", Errors(host));
    }
}
