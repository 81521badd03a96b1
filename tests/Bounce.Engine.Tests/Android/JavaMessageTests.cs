/*
 * Follows messages from JavaBridge.SendMessage to a component on the scene object they name.
 * Sending only queues a message; delivery happens while a frame runs, on the thread that calls
 * RunFrames. Receiver records the text, frame and thread of each delivery, so the tests can check
 * timing and order as well as content.
 */
using Bounce.Engine.Android;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;

namespace Bounce.Engine.Tests.Android;

public class JavaMessageTests
{
    private sealed class Receiver : Component, IJavaMessageReceiver
    {
        public readonly List<(string Method, string Text, int Frame, int Thread)> Got = new();
        /// <summary>
        /// Runs in the middle of a delivery, which lets a test send another message from there.
        /// </summary>
        public Action<string>? OnGot;

        public bool ReceiveJavaMessage(string method, string argument)
        {
            // Returning false refuses a method, while "Boom" is recognised and then throws, so the
            // two failures can be told apart in the log.
            if (method is not ("GetSDKMessage" or "Boom")) return false;
            if (method == "Boom") throw new InvalidOperationException("boom");
            // Frame and thread are read at delivery, not when the message was sent.
            Got.Add((method, argument, Time.FrameCount, Environment.CurrentManagedThreadId));
            OnGot?.Invoke(argument);
            return true;
        }
    }

    [Fact]
    public void Messages_sent_from_another_thread_arrive_on_the_main_thread_at_the_next_frame_in_order()
    {
        using var host = new HeadlessHost();
        var receiver = new SceneObject("SdkReceiver").AddComponent<Receiver>();
        var bridge = JavaBridge.Of(host.Engine);
        host.RunFrames(1);
        int main = Environment.CurrentManagedThreadId;
        // Read after the first frame has finished, so the next RunFrames(1) is expected to deliver
        // in frame frameBefore + 1.
        int frameBefore = host.Engine.Time.FrameCount;

        var sender = new Thread(() =>
        {
            bridge.SendMessage("SdkReceiver", "GetSDKMessage", "one");
            bridge.SendMessage("SdkReceiver", "GetSDKMessage", "two");
        });
        sender.Start();
        // Joining guarantees that both messages are queued before the check below, so the empty
        // list proves that sending alone delivers nothing.
        sender.Join();
        Assert.Empty(receiver.Got);

        host.RunFrames(1);

        Assert.Equal(new[] { "one", "two" }, receiver.Got.Select(g => g.Text));
        Assert.All(receiver.Got, g => Assert.Equal(main, g.Thread));
        Assert.All(receiver.Got, g => Assert.Equal(frameBefore + 1, g.Frame));
    }

    [Fact]
    public void A_message_sent_while_delivering_waits_for_the_following_frame()
    {
        using var host = new HeadlessHost();
        var receiver = new SceneObject("SdkReceiver").AddComponent<Receiver>();
        var bridge = JavaBridge.Of(host.Engine);
        // Only "first" triggers a reply. Without that condition "echo" would send another "echo"
        // each time it arrived.
        receiver.OnGot = t => { if (t == "first") bridge.SendMessage("SdkReceiver", "GetSDKMessage", "echo"); };

        bridge.SendMessage("SdkReceiver", "GetSDKMessage", "first");
        host.RunFrames(1);
        Assert.Equal(new[] { "first" }, receiver.Got.Select(g => g.Text));

        host.RunFrames(1);
        // Got accumulates over frames, so "first" is still listed; appearing only once shows it
        // was not delivered again.
        Assert.Equal(new[] { "first", "echo" }, receiver.Got.Select(g => g.Text));
    }

    [Fact]
    public void Undeliverable_messages_are_logged_and_do_not_stop_the_others()
    {
        using var host = new HeadlessHost();
        host.Log.StartCapture();
        var receiver = new SceneObject("SdkReceiver").AddComponent<Receiver>();
        var bridge = JavaBridge.Of(host.Engine);

        // The three undeliverable messages go first, each failing in its own way: no such object,
        // method refused, receiver throws. "kept" is last in the queue, so it arrives only if none
        // of them ends the delivery.
        bridge.SendMessage("Nobody", "GetSDKMessage", "lost");
        bridge.SendMessage("SdkReceiver", "NotExposed", "refused");
        bridge.SendMessage("SdkReceiver", "Boom", "throws");
        bridge.SendMessage("SdkReceiver", "GetSDKMessage", "kept");
        host.RunFrames(1);

        Assert.Equal(new[] { "kept" }, receiver.Got.Select(g => g.Text));
        Assert.True(host.Log.Contains("no scene object named 'Nobody'", LogLevel.Warning));
        Assert.True(host.Log.Contains("has no receiver for NotExposed", LogLevel.Warning));
        Assert.True(host.Log.Contains("Exception in Java message SdkReceiver.Boom", LogLevel.Error));
    }
}
