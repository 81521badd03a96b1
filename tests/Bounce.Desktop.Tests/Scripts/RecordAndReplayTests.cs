/*
 * Checks that InputRecorder turns polled input into script text which ScriptParser and
 * ScriptRunner play back identically. Record drives a headless engine from a ScriptedInput through
 * the recorder, Replay drives a fresh engine from the resulting text, and both wrap their source
 * in a Watch so that the frames can be compared by index. The other tests cover the pace while
 * recording, a writer that fails midway and the folding of idle frames into one wait.
 */
using System.Numerics;
using Bounce.Desktop.Scripting;
using Bounce.Engine.Hosting;
using Bounce.Engine.Input;

namespace Bounce.Desktop.Tests.Scripts;

/// <summary>What a person does, recorded as a script, is what a replay of that script does, frame for frame.</summary>
public class RecordAndReplayTests
{
    /// <summary>What the game saw of the input in one frame.</summary>
    private readonly record struct Seen(bool Held, bool Down, bool Up, Vector2 At, bool Back, bool Space);

    /// <summary>Polls another source and notes what the game sees each frame.</summary>
    private sealed class Watch(IInputSource inner) : IInputSource
    {
        /// <summary>
        /// One entry per Poll, in order; the tests take index f as frame f + 1.
        /// </summary>
        public readonly List<Seen> Frames = new();
        public void Poll(InputState s)
        {
            // The inner source has to fill the state first, or the note below would miss this
            // frame's input.
            inner.Poll(s);
            // Where an idle pointer rests does not matter to the game; where a held one is does.
            Frames.Add(new Seen(s.PointerHeld, s.PointerWentDown, s.PointerWentUp, s.PointerHeld || s.PointerWentUp ? s.PointerPosition : default,
                s.GetKeyDown(Key.Back), s.GetKeyDown(Key.Space)));
        }
    }

    /// <summary>
    /// Runs the person's input for a fixed number of frames and returns the script text. The watch
    /// sits outside the recorder, so it notes the state as the recorder hands it on to the game.
    /// </summary>
    private static string Record(Action<ScriptedInput> person, int frames, out List<Seen> seen)
    {
        using var host = new HeadlessHost();
        var input = new ScriptedInput();
        person(input);
        var text = new StringWriter();
        var recorder = new InputRecorder(input, text, "a test recording\nsecond header line");
        var watch = new Watch(recorder);
        host.Engine.SetInputSource(watch);
        host.RunFrames(frames);
        // Closed before the text is read: the length of a trailing wait, such as the single wait
        // of an idle recording, is known only once polling has stopped.
        recorder.Dispose();
        seen = watch.Frames;
        return text.ToString();
    }

    /// <summary>
    /// Parses the text and plays it on a new host until the runner ends the run. The limit of 100
    /// 000 frames stops a script that would not end, and the check of Finished keeps such a cut-off
    /// replay from being compared.
    /// </summary>
    private static List<Seen> Replay(string script, out int frames)
    {
        var steps = ScriptParser.Parse(script, "record", out var error);
        Assert.True(steps is not null, error);
        using var host = new HeadlessHost();
        var runner = new ScriptRunner(host.Engine, steps!, "record", null, null, drivesPointer: true, quitAtEnd: true);
        var watch = new Watch(runner);
        host.Engine.SetInputSource(watch);
        frames = host.RunFrames(100_000);
        Assert.True(runner.Finished, runner.Failure);
        return watch.Frames;
    }

    [Fact]
    public void A_recorded_aim_and_shot_with_taps_and_keys_replays_frame_for_frame()
    {
        const int frames = 200;
        // Fractional coordinates show that decimals survive the trip through text, two clicks one
        // frame apart that short gaps do, and the press held for 30 frames that a still pointer
        // stays held.
        var recorded = Record(p => p
            .Wait(12)
            .Drag(new Vector2(360.25f, 400.5f), new Vector2(101.33f, 777.77f), steps: 9)
            .Wait(5).Tap(Key.Back).Wait(7)
            .Click(640, 1200).Wait(1).Click(640, 1200)
            .Wait(20).Tap(Key.Space).Wait(3).Tap(Key.Back)
            .Press(10, 10).Wait(30).MoveTo(11, 12).Release(11, 12), frames, out var person);

        Assert.StartsWith("# a test recording\n# second header line\n", recorded.Replace("\r\n", "\n"));
        Assert.Contains("down 360.25 400.5", recorded);
        Assert.Contains("up 101.33 777.77", recorded);
        Assert.Contains("key Back", recorded);
        Assert.Contains("key Space", recorded);
        Assert.Contains("wait 12", recorded);

        var replayed = Replay(recorded, out int replayFrames);
        // Equal lengths come first: they show that the idle frames at the end were recorded too,
        // and they keep the index below inside the replayed list.
        Assert.Equal(frames, replayFrames);
        for (int f = 0; f < frames; f++)
            Assert.True(person[f] == replayed[f], $"frame {f + 1}: the person did {person[f]}, the replay {replayed[f]}");
    }

    [Fact]
    public void A_recording_keeps_the_games_pace_once_it_has_begun()
    {
        string file = Path.Combine(Path.GetTempPath(), $"bounce-pace-{Guid.NewGuid():N}.script");
        try
        {
            var options = Desktop.LaunchOptions.Parse(new[] { "--record", file }, out var error);
            Assert.True(options is not null, error);
            using var run = ScriptedRun.Prepare(options!, out error, out _);
            Assert.True(run is not null, error);
            using var host = new HeadlessHost();
            run!.Begin(host.Engine);
            // The window reads this after the recorder is in place: a person plays at the game's speed, not as fast as frames can go.
            Assert.True(run.Paced);
            Assert.True(options!.Repeatable);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_record_that_cannot_be_written_stops_recording_once_and_the_input_goes_on()
    {
        var failures = new List<string>();
        var person = new ScriptedInput();
        person.Wait(3).Click(100, 200).Wait(3).Click(300, 400).Wait(10);
        // Room for 25 characters lets the recorder start writing and then fail while the person
        // still has input to give.
        var recorder = new InputRecorder(person, new FillingWriter(room: 25), "header", failures.Add);
        var state = new InputState();
        var seen = new List<(bool, Vector2)>();
        for (int f = 0; f < 20; f++)
        {
            // Starts a new frame before each poll, so that a press counts as going down in one
            // frame and is noted once.
            state.BeginFrame();
            recorder.Poll(state);
            if (state.PointerWentDown) seen.Add((true, state.PointerPosition));
        }
        recorder.Dispose();
        // Single shows that the failure is reported once, although further writes and the closing
        // of this writer would throw as well.
        Assert.Equal("No space left on device", Assert.Single(failures));
        Assert.False(recorder.Recording);
        // The game got both clicks, the one after the failure too.
        Assert.Equal(new[] { (true, new Vector2(100, 200)), (true, new Vector2(300, 400)) }, seen);
    }

    /// <summary>A file on a disk with room for a few bytes: every write past them fails, closing too.</summary>
    private sealed class FillingWriter(int room) : TextWriter
    {
        /// <summary>
        /// Characters still accepted. With room for 25, the 26th takes it to -1 and throws; it
        /// stays negative from then on, which is what makes Dispose throw too.
        /// </summary>
        private int _left = room;
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        /// <summary>
        /// TextWriter's string overloads end in this one unless overridden, so counting here counts
        /// the characters of whole lines as well.
        /// </summary>
        public override void Write(char value)
        {
            if (--_left < 0) throw new IOException("No space left on device");
        }
        protected override void Dispose(bool disposing)
        {
            if (_left < 0) throw new IOException("No space left on device");
        }
    }

    [Fact]
    public void A_recording_of_nothing_is_one_wait_for_all_its_frames()
    {
        var recorded = Record(_ => { }, 75, out _);
        var steps = ScriptParser.Parse(recorded, "record", out _)!;
        var only = Assert.Single(steps);
        Assert.Equal(ScriptVerb.Wait, only.Verb);
        Assert.Equal(75, only.Frames);
    }
}
