/*
 * Pins down the text form of an input recording: a header line followed by one JSON line per
 * frame. Lines made by HeaderLine and FrameLine go through Parse and must come back equal, while
 * damaged ones must raise RecordingFormatException with the place and the reason. Other tests
 * write real files with RecordingWriter and load them with Read, including files cut off in the
 * middle of a line. The last test applies frames to a running engine's input. Header and Frames
 * are shared sample data, and some checks depend on the order of the frames.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Desktop.Tests;

public sealed class InputRecordingTests
{
    /// <summary>
    /// Whole-number and text preferences travel in separate maps. The held input differs from the
    /// first entry of Frames, so mixing up the two would show.
    /// </summary>
    private static readonly RecordingHeader Header = new(1234, 3, new Dictionary<string, int> { ["Controller"] = 1, ["Sel_Car"] = 2 }, Autopilot: true,
        Held: new InputFrame { Screen = (1280, 720), Pointer = new Vector2(20, 30), PointerDown = true, Keys = new[] { Key.W } },
        TextPreferences: new Dictionary<string, string> { ["Settings.Keys.Gas"] = "G Up" });

    /// <summary>
    /// Each frame leaves some fields unset, so absence has to survive the round trip as well as
    /// values. Times such as 1/60 and 1/3 have no exact decimal form, and 0 is the lowest time
    /// allowed. The last entry is the one that gets cut in the kill test.
    /// </summary>
    private static readonly InputFrame[] Frames =
    {
        new() { FrameTime = 1f / 60f, Screen = (1280, 720), Pointer = new Vector2(640.25f, 359.5f), PointerDown = false },
        new() { FrameTime = 0.0171234f, Pointer = new Vector2(1100, 120), PointerDown = true, Keys = new[] { Key.W, Key.Left } },
        new() { FrameTime = 0.016f, Gamepad = new GamepadFrame(-0.35f, 0f, 0.9f, new[] { GamepadButton.South, GamepadButton.Start }), Wheel = -2f },
        new() { FrameTime = 0f, Tilt = new Vector3(0.8f, -0.1f, 0.05f), Focus = false },
        new() { FrameTime = 1f / 3f, Screen = (1920, 1080), Focus = true },
    };

    [Fact]
    public void ARecordingReadsBackToTheSameHeaderAndFrames()
    {
        // The header has to come first. Parse works on lines already in memory, so the file name
        // serves only for messages.
        var lines = new List<string> { InputRecording.HeaderLine(Header) };
        lines.AddRange(Frames.Select(InputRecording.FrameLine));
        var (header, frames) = InputRecording.Parse("run.jsonl", lines);

        Assert.Equal(Header.Seed, header.Seed);
        Assert.Equal(Header.Level, header.Level);
        Assert.True(header.Autopilot);
        Assert.Equal(Header.Preferences, header.Preferences);
        Assert.Equal(Header.TextPreferences, header.TextPreferences); // the key bindings, so a remapped key drives the replay
        // A level run recorded mid-session starts from the input held then.
        Assert.Equal(InputRecording.FrameLine(Header.Held!), InputRecording.FrameLine(header.Held!));
        Assert.Equal(Frames.Length, frames.Count);
        for (int i = 0; i < Frames.Length; i++)
        {
            var a = Frames[i];
            var b = frames[i];
            // Frame times must come back to the same bits, or a replay drifts from the run.
            Assert.Equal(BitConverter.SingleToInt32Bits(a.FrameTime), BitConverter.SingleToInt32Bits(b.FrameTime));
            Assert.Equal(a.Screen, b.Screen);
            Assert.Equal(a.Pointer, b.Pointer);
            Assert.Equal(a.PointerDown, b.PointerDown);
            Assert.Equal(a.Keys, b.Keys);
            // Without a gamepad both sides are null, so one made up while reading would fail here.
            Assert.Equal(a.Gamepad?.LeftStickX, b.Gamepad?.LeftStickX);
            Assert.Equal(a.Gamepad?.RightTrigger, b.Gamepad?.RightTrigger);
            Assert.Equal(a.Gamepad?.Buttons, b.Gamepad?.Buttons);
            Assert.Equal(a.Wheel, b.Wheel);
            Assert.Equal(a.Tilt, b.Tilt);
            Assert.Equal(a.Focus, b.Focus);
            // Writing the frame again also covers what is not compared above, such as the
            // gamepad's second number.
            Assert.Equal(InputRecording.FrameLine(a), InputRecording.FrameLine(b));
        }
    }

    [Fact]
    public void AFrameAtRestIsOneShortLine()
    {
        // A new frame has a time of 1/60 s, and 0.016666668 is the shortest text that reads back
        // to that float. Everything else is at its default and is left out of the line.
        Assert.Equal("{\"dt\":0.016666668}", InputRecording.FrameLine(new InputFrame()));
    }

    /// <summary>
    /// The first row is an unfinished last line, which is still refused because Parse is not told
    /// here that the last line may be torn. The "5" row matters because .NET's enum parsing accepts
    /// digits as a value, so a plain parse would let it through as a key.
    /// </summary>
    [Theory]
    [InlineData(2, "{\"dt\":0.016", "line 2: not valid JSON")]
    [InlineData(3, "{\"p\":[1,2,0]}", "line 3: the frame has no frame time")]
    [InlineData(2, "{\"dt\":0.016,\"k\":[\"Jump\"]}", "line 2: \"Jump\" is not a key name")]
    [InlineData(2, "{\"dt\":0.016,\"k\":[\"5\"]}", "line 2: \"5\" is not a key name")]
    [InlineData(2, "{\"dt\":0.016,\"p\":[1,2]}", "line 2: \"p\" must be a list of 3 entries")]
    [InlineData(2, "{\"dt\":0.016,\"p\":[1,2,3]}", "line 2: the third entry of \"p\"")]
    [InlineData(2, "{\"dt\":-1}", "line 2: frame time -1 s is outside 0 to 1 s")]
    [InlineData(2, "{\"dt\":0.016,\"speed\":3}", "line 2: unknown field \"speed\"")]
    [InlineData(2, "{\"dt\":0.016,\"s\":[0,720]}", "line 2: \"s\" must be [width, height]")]
    [InlineData(2, "{\"dt\":0.016,\"g\":[0,0,0,[\"Jump\"]]}", "line 2: \"Jump\" is not a gamepad button name")]
    public void ABrokenFrameIsRejectedNamingTheFileAndLine(int line, string broken, string expected)
    {
        var lines = new List<string> { InputRecording.HeaderLine(Header), "{\"dt\":0.016}" };
        if (line == 3) lines.Add(broken);
        else lines[1] = broken;
        var e = Assert.Throws<RecordingFormatException>(() => InputRecording.Parse("runs/level3.jsonl", lines));
        Assert.StartsWith("runs/level3.jsonl line ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// The two preference rows check both directions: a text among the whole numbers and a number
    /// among the texts are each refused, with the preference named.
    /// </summary>
    [Theory]
    [InlineData("", "line 1: the file is empty")]
    [InlineData("{\"dt\":0.016}", "line 1: this is not a Curbside input recording")]
    [InlineData("{\"curbside\":\"input\",\"version\":7,\"seed\":1}", "line 1: version 7 is not supported")]
    [InlineData("{\"curbside\":\"input\",\"version\":1}", "line 1: the header has no \"seed\"")]
    [InlineData("{\"curbside\":\"input\",\"version\":1,\"seed\":1,\"level\":0}", "line 1: level 0 is not a level number")]
    [InlineData("{\"curbside\":\"input\",\"version\":1,\"seed\":1,\"prefs\":{\"Controller\":\"x\"}}", "line 1: preference \"Controller\" must be a whole number")]
    [InlineData("{\"curbside\":\"input\",\"version\":1,\"seed\":1,\"prefsText\":{\"Settings.Keys.Gas\":3}}", "line 1: preference \"Settings.Keys.Gas\" must be a text")]
    public void ABrokenHeaderIsRejected(string header, string expected)
    {
        var e = Assert.Throws<RecordingFormatException>(() => InputRecording.Parse("r.jsonl", new[] { header }));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void AMissingFileIsReportedByName()
    {
        string path = Path.Combine(Path.GetTempPath(), "no-such-recording-" + Guid.NewGuid() + ".jsonl");
        // Assert.Throws accepts only this exact type, so a plain FileNotFoundException would fail
        // the test.
        var e = Assert.Throws<RecordingFormatException>(() => InputRecording.Read(path));
        Assert.StartsWith(path, e.Message);
    }

    [Fact]
    public void ARunKilledAtAnyMomentReplaysUpToThatMoment()
    {
        string path = Path.Combine(Path.GetTempPath(), "curbside-rec-" + Guid.NewGuid() + ".jsonl");
        string cut = path + ".cut";
        try
        {
            // Kept open on purpose: disposing it before the bytes are read could flush frames that
            // a killed process would have lost.
            var w = new RecordingWriter(path, Header);
            foreach (var f in Frames) w.Write(f);
            // Still open, as when the process is killed: every frame written is already in the file.
            byte[] bytes;
            // The writer still has the file open, so this reader must share write access or
            // Windows refuses to open it.
            using (var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            {
                bytes = new byte[s.Length];
                s.ReadExactly(bytes);
            }
            w.Dispose();
            // The search starts just before the final newline and finds the one ending the
            // previous line. For "a\nb\n" it starts at index 2, finds 1, and gives 2 as the start
            // of the last line.
            int lastLineStart = Array.LastIndexOf(bytes, (byte)'\n', bytes.Length - 2) + 1;
            Assert.Equal(Frames.Length, InputRecording.Read(path).Frames.Count);

            // Killed while writing the last line, after any of its bytes but the newline: the frames before it replay.
            for (int end = lastLineStart; end < bytes.Length - 1; end++)
            {
                // The first cut removes the last line entirely. The longest one loses the newline
                // and the closing brace, so whatever remains of that line is never complete JSON.
                File.WriteAllBytes(cut, bytes[..end]);
                // A fresh capture for each cut, so the warnings counted below belong to this read
                // alone.
                using var log = Log.Capture();
                var (header, frames) = InputRecording.Read(cut);
                Assert.Equal(Header.Seed, header.Seed);
                Assert.Equal(Frames.Length - 1, frames.Count);
                Assert.Equal(InputRecording.FrameLine(Frames[^2]), InputRecording.FrameLine(frames[^1]));
                // A cut exactly at the line's start leaves a file ending in a newline, which looks
                // like a normal end and gives no warning. Any later cut leaves a fragment and must
                // warn once.
                Assert.Equal(end > lastLineStart ? 1 : 0, log.Texts(LogLevel.Warning).Count(t => t.Contains("cut short")));
            }
        }
        finally
        {
            // File.Delete does not throw when the file is absent, so this also works if the test
            // stopped before the cut copy was written.
            File.Delete(path);
            File.Delete(cut);
        }
    }

    [Fact]
    public void OnlyTheLastLineMayBeCutShort()
    {
        // The torn line is followed by a good one, so it must be refused even though
        // lastLineMayBeTorn is set.
        string[] lines = { InputRecording.HeaderLine(Header), "{\"dt\":0.01", InputRecording.FrameLine(Frames[1]) };
        var e = Assert.Throws<RecordingFormatException>(() => InputRecording.Parse("r.jsonl", lines, lastLineMayBeTorn: true));
        Assert.StartsWith("r.jsonl line 2: not valid JSON", e.Message);
        // A file whose last line is complete but wrong is still rejected: it was not cut by a kill.
        var whole = string.Join("\n", InputRecording.HeaderLine(Header), "{\"dt\":2}") + "\n";
        string path = Path.Combine(Path.GetTempPath(), "curbside-rec-" + Guid.NewGuid() + ".jsonl");
        try
        {
            // The time of 2 s is above the limit of 1 s, and the closing newline shows that the
            // line was written in full.
            File.WriteAllText(path, whole);
            Assert.Throws<RecordingFormatException>(() => InputRecording.Read(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void TheWriterStoresTheWindowSizeOnlyWhenItChanges()
    {
        string path = Path.Combine(Path.GetTempPath(), "curbside-rec-" + Guid.NewGuid() + ".jsonl");
        try
        {
            // The writer is closed at the end of this block, before the file is read back.
            using (var w = new RecordingWriter(path, Header))
            {
                w.Write(new InputFrame { Screen = (1280, 720) });
                w.Write(new InputFrame { Screen = (1280, 720) });
                w.Write(new InputFrame { Screen = (800, 600) });
            }
            var (_, frames) = InputRecording.Read(path);
            // Null stands for no change. The first size is stored even though the header's held
            // input already has the same one. FrameLine sees a single frame, so leaving out the
            // repeat relies on the writer remembering the previous size.
            Assert.Equal(new (int, int)?[] { (1280, 720), null, (800, 600) }, frames.Select(f => f.Screen).ToArray());
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void ApplyingAFrameSetsTheEngineInputAndReleasesWhatIsNoLongerHeld()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        new InputFrame { Pointer = new Vector2(10, 20), PointerDown = true, Keys = new[] { Key.W }, Gamepad = new GamepadFrame(0.5f, 0, 1, new[] { GamepadButton.West }), Wheel = 1 }.ApplyTo(input);
        // The checks follow a full engine frame, so they see the input as game code would after
        // ApplyTo.
        host.RunFrame();
        Assert.True(input.IsKeyDown(Key.W));
        Assert.True(input.IsButtonDown(GamepadButton.West));
        Assert.Equal(0.5f, input.GamepadLeftStickX);
        Assert.Equal(1f, input.MouseWheel);
        // A pressed pointer is reported as touch 0.
        Assert.Equal(new Vector2(10, 20), input.GetTouch(0)!.Value.Position);

        // Keys, gamepad and wheel are left out here. They must be cleared rather than carried over
        // from the previous frame, or a replay would keep driving with released keys.
        new InputFrame { Pointer = new Vector2(10, 20), PointerDown = false }.ApplyTo(input);
        host.RunFrame();
        Assert.False(input.IsKeyDown(Key.W));
        Assert.False(input.GamepadConnected);
        // The touch is still there in the frame of its release, in the Ended phase, so game code
        // can react to it.
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0)!.Value.Phase);
        Assert.Equal(0f, input.MouseWheel);
    }
}
