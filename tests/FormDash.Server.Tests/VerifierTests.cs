/*
 * Puts RunVerifier.Verify through the recordings it must accept and those it must refuse. The
 * Session fixture plays the bot once and asks the verifier which scores the runs in it ended with;
 * the tests share that recording, those scores and its folder. Most cases change one thing, either
 * the bytes, the claimed score or a limit, and then check both the verdict and its reason, so that
 * a refusal on other grounds does not pass for the expected one. A case that needs a save or
 * recording of its own makes it within the test.
 */
using System.Security.Cryptography;
using System.Text;
using FormDash.Headless;

namespace FormDash.Server.Tests;

/// <summary>The replay that proves a score: a real session's recording verifies with the score a run in it ended
/// with and no other, and a recording that was tampered with, or breaks a limit, is rejected with its reason.</summary>
public sealed class VerifierTests : IClassFixture<VerifierTests.Session>
{
    /// <summary>One bot session shared by the cases: recording it is the slow part.</summary>
    public sealed class Session : IDisposable
    {
        /// <summary>
        /// Set before the constructor body runs, which records into it. The folder outlives the
        /// constructor because later verifications work in it too.
        /// </summary>
        public TempFolder Folder { get; } = new();
        public byte[] Recording { get; }
        public IReadOnlyList<long> Scores { get; }

        public Session()
        {
            Recording = Recordings.BotRun(Folder.At("data"));
            // The claim of -1 only gets the replay going: its verdict is ignored and the list of
            // scores kept. The first test checks that the list is not empty, which other tests
            // rely on when they take its first or highest score.
            Scores = RunVerifier.Verify(Recording, -1, new VerifyLimits { AllowBots = true }, Folder.Path).Scores;
        }

        public void Dispose() => Folder.Dispose();
    }

    private readonly Session _session;

    public VerifierTests(Session session) => _session = session;

    /// <summary>
    /// The shared session was played by the bot, so without this permission it would be refused
    /// before the rule under test counts. Cases derive their own limits from it using "with", which
    /// leaves this instance unchanged.
    /// </summary>
    private static readonly VerifyLimits Bots = new() { AllowBots = true };

    private VerifyOutcome Verify(byte[] recording, long score, VerifyLimits? limits = null) =>
        RunVerifier.Verify(recording, score, limits ?? Bots, _session.Folder.Path);

    [Fact]
    public void EveryScoreARunEndedWithStandsAndNoOther()
    {
        Assert.NotEmpty(_session.Scores);
        Assert.Contains(_session.Scores, s => s > 0);
        // Each pass replays the session, so a score that two runs share is tried once.
        foreach (var score in _session.Scores.Distinct())
        {
            var outcome = Verify(_session.Recording, score);
            Assert.True(outcome.Verified, outcome.Reason);
            Assert.True(outcome.PlayedByBot);
        }
        // One more than the highest score cannot belong to any run: with runs of 300 and 500, the
        // claim is 501.
        var best = _session.Scores.Max();
        var edited = Verify(_session.Recording, best + 1);
        Assert.False(edited.Verified);
        Assert.Contains($"no run in the recording ended with {best + 1}", edited.Reason);
    }

    [Fact]
    public void TheBotsRunsAreRejectedUnlessBotsAreAllowed()
    {
        // The claimed score is a real one, so only the bot rule is left to refuse it.
        var outcome = Verify(_session.Recording, _session.Scores[0], new VerifyLimits());
        Assert.False(outcome.Verified);
        Assert.Equal("the run was played by the autoplay bot", outcome.Reason);
    }

    [Fact]
    public void EditedInputIsCaughtByTheReplay()
    {
        // The form choices after the first five are taken out: the body no longer fits the gates it passed.
        var edited = Recordings.Edited(_session.Recording, lines =>
        {
            var choices = lines.Select((l, i) => (l, i)).Where(x => x.l.EndsWith(" key Left", StringComparison.Ordinal) || x.l.EndsWith(" key Right", StringComparison.Ordinal))
                .Select(x => x.i).Skip(5).ToHashSet();
            // Without a choice to remove, the recording would go on unedited and the test would
            // show nothing.
            Assert.NotEmpty(choices);
            return lines.Where((_, i) => !choices.Contains(i)).ToList();
        });
        var outcome = Verify(edited, _session.Scores.Max());
        Assert.False(outcome.Verified);
        Assert.StartsWith("the replay did not end as the recording says", outcome.Reason);
    }

    [Fact]
    public void AStartingSaveThatFailsItsSealIsRejected()
    {
        using var folder = new TempFolder();
        // A first session makes a save; the second starts from it after a digit of it was changed.
        Recordings.BotRun(folder.At("data"), seconds: 3);
        var save = Path.Combine(folder.At("data"), FormDash.Game.SaveLoad.FileName);
        var text = File.ReadAllText(save).ToCharArray();
        // Leaves out '9', which the increment would turn into ':' instead of another digit; a '3'
        // becomes '4'. If no digit is found the index is -1 and the next line throws, failing the
        // test.
        var i = Array.FindIndex(text, c => c is >= '0' and <= '8');
        text[i]++;
        File.WriteAllText(save, new string(text));
        var recording = Recordings.BotRun(folder.At("data"), seconds: 3);
        var outcome = Verify(recording, 0);
        Assert.False(outcome.Verified);
        Assert.Equal("the save the recording starts from fails its seal", outcome.Reason);
    }

    [Fact]
    public void LimitsRejectWithTheirReasons()
    {
        // The recording's own bounds stay those of the longest session, so the game time is what refuses it.
        var hours = Verify(_session.Recording, _session.Scores[0], Bots with { MaxGameTime = TimeSpan.FromSeconds(10), Recording = Bots.Recording });
        Assert.False(hours.Verified);
        Assert.Contains("h of play, more than the", hours.Reason);

        // A tick is 100 nanoseconds, so the limit has passed by the time the replay looks at it.
        var wall = Verify(_session.Recording, _session.Scores[0], Bots with { MaxWallTime = TimeSpan.FromTicks(1) });
        Assert.False(wall.Verified);
        Assert.Contains("the replay took longer than", wall.Reason);

        var size = Verify(_session.Recording, _session.Scores[0], Bots with { Recording = Bots.Recording with { MaxBytes = 100 } });
        Assert.False(size.Verified);
        Assert.Contains("is larger than the 100 bytes taken", size.Reason);
    }

    [Fact]
    public void TheWallTimeLimitHoldsThroughTheWholeReplay()
    {
        // Five game minutes with no input: far longer to play than the limit, which passes only after the first look.
        var recording = Forge.Idle(18_000 * 6);
        var outcome = Verify(recording, 0, Bots with { MaxWallTime = TimeSpan.FromMilliseconds(200) });
        Assert.False(outcome.Verified);
        Assert.Contains("the replay took longer than the 0.2 s a verification may take", outcome.Reason);
        // Shows that the replay ran up to its limit and was not refused at the outset.
        Assert.True(outcome.WallTime >= TimeSpan.FromMilliseconds(200), $"stopped after {outcome.WallTime}");
    }

    [Fact]
    public void AReplayInWhichTheGameFailedIsRejected()
    {
        var best = _session.Scores.Max();
        var failing = Bots with
        {
            AfterFrame = (runtime, frame) =>
            {
                // The exception is logged, not thrown, so the replay itself is not interrupted.
                // The session has to reach frame 600 for this to happen at all.
                if (frame == 600) runtime.Log.Exception("engine", new InvalidOperationException("a component failed"), "a component of the test");
            },
        };
        var outcome = Verify(_session.Recording, best, failing);
        Assert.False(outcome.Verified);
        Assert.Equal("the game failed while it played the recording back", outcome.Reason);
        // The same claim without the hook stands, which pins the refusal on the logged failure.
        Assert.True(Verify(_session.Recording, best).Verified);
    }

    /// <summary>
    /// Each name selects an arm of the switch in the test below, where an unknown name falls
    /// through to the empty recording. The reasons are compared as prefixes.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "random bytes", "the recording is damaged: it is not text" },
        { "cut short", "the recording is cut short" },
        { "another version", "the recording comes from another version" },
        { "empty", "the recording is empty" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void WhatIsNoRecordingIsRefusedBeforeItIsPlayed(string damage, string reason)
    {
        // Setting the top bit keeps every random byte out of ASCII, 0x41 becoming 0xC1, so chance
        // cannot produce readable lines.
        var bytes = damage switch
        {
            "random bytes" => RandomNumberGenerator.GetBytes(5000).Select(b => (byte)(b | 0x80)).ToArray(),
            "cut short" => _session.Recording[..(_session.Recording.Length / 2)],
            "another version" => Recordings.Edited(_session.Recording, lines => { lines[0] = "formdash-replay 3 FormDash 0.0.1-other"; return lines; }),
            _ => [],
        };
        // Read gets the bytes alone, with neither limits nor a folder, so the refusal comes from
        // reading; Verify must then pass on a reason with the same start.
        Assert.Null(RunVerifier.Read(bytes, out var why));
        Assert.StartsWith(reason, why);
        var outcome = Verify(bytes, 0);
        Assert.False(outcome.Verified);
        Assert.StartsWith(reason, outcome.Reason);
    }
}
