/*
 * Exercises sound playback headlessly, from weighted variant choice in a bank, through the
 * manager's one-shot source and its 2D and 3D voice pools, to the playbacks the audio world
 * reports. Most tests register banks or single clips through the static fixture helpers, then
 * initialize the manager, play by name and assert on pool lists, playbacks and captured log lines.
 * Registration comes before Initialize in these tests. Time moves only when a test runs host
 * frames, so plays made without a frame between them overlap. Random behaviour is checked by
 * drawing many times and accepting a range around the expected share.
 */
using OstrelVolley.Engine.Audio;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Game;
using static OstrelVolley.Game.Tests.Game.SoundFixture;

namespace OstrelVolley.Game.Tests.Game;

public sealed class SoundEffectManagerTests : IDisposable
{
    /// <summary>
    /// Field initializers run in textual order. The fixture must stay first because its constructor
    /// clears the registry, and the clips below register themselves afterwards.
    /// </summary>
    private readonly SoundFixture fixture = new();
    private readonly AudioClip hitA = Clip("hit_a");
    private readonly AudioClip hitB = Clip("hit_b");
    private readonly AudioClip hitC = Clip("hit_c");

    public void Dispose() => fixture.Dispose();

    private CapturingLogSink LogLines => fixture.LogSink;

    [Fact]
    public void VariantsAreDrawnInProportionToTheirWeights()
    {
        // The weights sum to 10, so 5000 draws should give about 500, 1500 and 3000. The ranges
        // below leave room for chance around those figures.
        var bank = Bank("hit", Variant(hitA, 1f), Variant(hitB, 3f), Variant(hitC, 6f));
        var counts = new Dictionary<AudioClip, int> { [hitA] = 0, [hitB] = 0, [hitC] = 0 };

        for (var i = 0; i < 5000; i++)
        {
            counts[bank.GetRandomSoundEffect()!.clipToPlay!]++;
        }

        Assert.InRange(counts[hitA], 400, 600);
        Assert.InRange(counts[hitB], 1350, 1650);
        Assert.InRange(counts[hitC], 2800, 3200);
        // Drawing must not reorder the bank's list: hit_a was passed in first and must still be
        // the first entry.
        Assert.Same(bank.soundEffectList[0], bank.soundEffectList.Find(v => v.clipToPlay == hitA));
    }

    [Fact]
    public void NoRepeatMakesTwoVariantsAlternateAndLeavesALoneVariantAlone()
    {
        // With weights 1 and 20, a plain weighted draw would pick hit_b again about 95% of the
        // time, so strict alternation over 50 draws shows that the last variant is excluded.
        var pair = Bank("pair", Variant(hitA, 1f), Variant(hitB, 20f));
        pair.dontReplaySameSoundTwiceInRow = true;
        var previous = pair.GetRandomSoundEffect();
        for (var i = 0; i < 50; i++)
        {
            var next = pair.GetRandomSoundEffect();
            Assert.NotSame(previous, next);
            // The exclusion depends on lastPlayedEffect, so a draw must store its result there
            // before the next one is made.
            Assert.Same(next, pair.lastPlayedEffect);
            previous = next;
        }

        // Excluding the last played variant from a bank of one would leave nothing to play, so a
        // lone variant keeps being returned despite the flag.
        var lone = Bank("lone", Variant(hitA));
        lone.dontReplaySameSoundTwiceInRow = true;
        for (var i = 0; i < 5; i++)
        {
            Assert.Same(lone.soundEffectList[0], lone.GetRandomSoundEffect());
        }

        // The single-variant path leaves lastPlayedEffect unset, and an empty bank yields null
        // instead of throwing.
        Assert.Null(lone.lastPlayedEffect);
        Assert.Null(Bank("empty").GetRandomSoundEffect());
    }

    [Fact]
    public void NoRepeatWithThreeVariantsNeverRepeatsAndDrawsTheRestByWeight()
    {
        var bank = Bank("trio", Variant(hitA, 1f), Variant(hitB, 1f), Variant(hitC, 2f));
        bank.dontReplaySameSoundTwiceInRow = true;
        var afterA = 0;
        var cAfterA = 0;
        var previous = bank.GetRandomSoundEffect()!;
        for (var i = 0; i < 3000; i++)
        {
            var next = bank.GetRandomSoundEffect()!;
            Assert.NotSame(previous, next);
            // Only draws that directly follow hit_a are tallied. With these weights hit_a comes up
            // in about 30% of draws, so roughly 900 of the 3000 count towards the ratio.
            if (previous.clipToPlay == hitA)
            {
                afterA++;
                cAfterA += next.clipToPlay == hitC ? 1 : 0;
            }

            previous = next;
        }

        // After hit_a only b (weight 1) and c (weight 2) remain: c two times in three.
        Assert.InRange(cAfterA / (double)afterA, 0.58, 0.75);
    }

    [Fact]
    public void AChanceOfSilenceDropsAboutThatShareUnlessTheSoundIsForced()
    {
        var bank = Bank("rare", Variant(hitA));
        // A quarter of 2000 plays is 500, hence the range of 420 to 580 one-shots below. No frame
        // runs inside the loop, so no one-shot ends and the count adds up.
        bank.playbackProbability = 0.25f;
        var manager = SoundEffectManager.Initialize(configure: m => m.enableDebugLogging = true);
        var oneShots = manager.effectAudioSource!;

        for (var i = 0; i < 2000; i++)
        {
            manager.PlaySoundEffect("rare");
        }

        Assert.InRange(oneShots.OneShotCount, 420, 580);
        // Each dropped play logs one line, so played and dropped must add up to 2000. The "Trying
        // to play" line is logged for dropped plays too, which puts it ahead of the chance check.
        Assert.Equal(2000 - oneShots.OneShotCount, LogLines.Count(LogLevel.Info, "playbackProbability chance under, exiting out without playing!"));
        Assert.Equal(2000, LogLines.Count(LogLevel.Info, "Trying to play normal sound: rare"));

        // Stop empties the source's one-shot count. Without it the forced plays would add to the
        // earlier ones and the exact 200 below could not hold.
        oneShots.Stop();
        for (var i = 0; i < 200; i++)
        {
            manager.PlaySoundEffect("rare", forceSound: true);
        }

        Assert.Equal(200, oneShots.OneShotCount);
    }

    /// <summary>
    /// Both pools follow the same rule and differ only in the lists they use and the error they
    /// log, so one body covers both with the flag choosing the lists.
    /// </summary>
    [Theory]
    [InlineData(false, "No available 2d audio sources!!")]
    [InlineData(true, "No available 3d audio sources!!")]
    public void AFifthPooledEffectInTheSameFrameIsDroppedWithAnErrorAndVoicesComeBack(bool in3D, string error)
    {
        var bank = Bank("bounce", Variant(hitA));
        bank.playAsOneShot = false;
        bank.playIn3D = in3D;
        var manager = SoundEffectManager.Initialize();
        // The lists are fetched once and read again after later plays and frames, so the manager
        // must move voices between these same list objects and not replace them.
        var active = in3D ? manager.audioSourcesActive3D : manager.audioSourcesActive2D;
        var inactive = in3D ? manager.audioSourcesInactive3D : manager.audioSourcesInactive2D;
        var at = new Vector3(2f, 0f, 5f);

        // The default pool holds four voices and no frame runs between plays. The first four
        // therefore take every voice, and the fifth finds none and logs the single error.
        for (var i = 0; i < 5; i++)
        {
            manager.PlaySoundEffect("bounce", at);
        }

        Assert.Equal(1, LogLines.Count(LogLevel.Error, error));
        Assert.Equal(4, active.Count);
        Assert.Empty(inactive);
        Assert.All(active, v => Assert.True(v.IsPlaying));
        Assert.Equal(in3D, active[0].Spatial);
        if (in3D)
        {
            Assert.Equal(at, active[0].Transform.Position);
        }

        // Five frames of 0.1 s cover the 0.5 s clips, after which the voices must have moved back
        // to the inactive list. The next play then succeeds and the error count stays at one.
        fixture.Host.Frames(5); // the clips last 0.5 s
        Assert.Empty(active);
        Assert.Equal(4, inactive.Count);
        manager.PlaySoundEffect("bounce", at);
        Assert.Single(active);
        Assert.Equal(1, LogLines.Count(LogLevel.Error, error));
    }

    [Fact]
    public void A3dBankWithoutAPositionPlaysNothingAndLogsNothing()
    {
        var bank = Bank("step", Variant(hitA));
        bank.playAsOneShot = false;
        bank.playIn3D = true;
        var manager = SoundEffectManager.Initialize();

        // No position is passed here. A 3D bank needs one, so the request is dropped without
        // taking a voice or logging, and the looping call reports this by returning null.
        manager.PlaySoundEffect("step");
        Assert.Null(manager.PlayLoopingSoundEffect("step"));

        Assert.Empty(manager.audioSourcesActive3D);
        Assert.Equal(0, fixture.Host.World.Audio.PlayingSourceCount);
        Assert.Empty(LogLines.Entries);
    }

    [Fact]
    public void UnknownOrEmptyNamesPlayNothingAndLogNothingAndABankWithoutClipsFallsBackToTheSingleClip()
    {
        // A variant with no clip makes the bank unplayable, so "hollow" must fall through to the
        // single clip registered under the same name. "ghost" has only a single entry without a
        // clip, so nothing is left to play.
        Bank("hollow", Variant(null));
        Single("hollow", hitB, 0.6f);
        Single("ghost", null);
        var manager = SoundEffectManager.Initialize();

        manager.PlaySoundEffect("nope");
        manager.PlaySoundEffect(string.Empty);
        manager.PlaySoundEffect(null);
        manager.PlaySoundEffect("ghost");
        Assert.Null(manager.PlayLoopingSoundEffect("nope"));
        Assert.Equal(0, fixture.Host.World.Audio.PlayingSourceCount);
        Assert.Empty(LogLines.Entries);

        manager.PlaySoundEffect("hollow");
        var played = Assert.Single(fixture.Host.World.Audio.GetPlaybacks().ToArray());
        Assert.Same(hitB, played.Clip);
        Assert.True(played.IsOneShot);
        // The mixer is untouched here, so the gain is simply the single clip's own volume of 0.6.
        Assert.Equal(0.6f, played.Gain, 1e-5f);
    }

    [Fact]
    public void ABankWinsOverASingleClipOfTheSameName()
    {
        // The two entries hold different clips, so the clip heard tells which one was chosen.
        // Requiring exactly one playback also rules out both being played.
        Bank("swish", Variant(hitA, volume: 0.5f));
        Single("swish", hitB);
        var manager = SoundEffectManager.Initialize();

        manager.PlaySoundEffect("swish");

        Assert.Same(hitA, Assert.Single(fixture.Host.World.Audio.GetPlaybacks().ToArray()).Clip);
    }

    [Fact]
    public void APitchVariationOfOneOrMoreNeverFreezesAVoice()
    {
        // A pitch difference of 1.5 could take a pitch of 1 down to -0.5. The result must be held
        // at MinimumPitch or above, or the voice would never reach the end of its clip.
        var bank = Bank("warble", Variant(hitA, pitchDiff: 1.5f));
        bank.playAsOneShot = false;
        var manager = SoundEffectManager.Initialize();
        var voices = manager.audioSourcesActive2D;
        for (var i = 0; i < 200; i++)
        {
            manager.PlaySoundEffect("warble");
            Assert.InRange(voices[^1].Pitch, SoundEffectManager.MinimumPitch, 1f);
            // Stopping the voice and running one frame returns it to the pool. This keeps 200
            // rounds from using up the four voices and leaves the latest voice as the only active
            // one when it is read.
            voices[^1].Stop();
            fixture.Host.Frame();
        }
    }

    [Fact]
    public void VariationStaysWithinTheClampsAndPitchOnlyEverGoesDown()
    {
        // Volume is drawn from 0.9 ± 0.4, so from 0.5 to 1.3, and is cut off at 1. Pitch is drawn
        // from 1 ± 0.3 and also cut off at 1, which leaves 0.7 to 1.
        var bank = Bank("wobble", Variant(hitA, volume: 0.9f, pitchDiff: 0.3f, volumeDiff: 0.4f));
        bank.playAsOneShot = false;
        var manager = SoundEffectManager.Initialize();
        var voices = manager.audioSourcesActive2D;
        var volumes = new List<float>();
        var pitches = new List<float>();

        for (var i = 0; i < 400; i++)
        {
            manager.PlaySoundEffect("wobble");
            volumes.Add(voices[^1].Volume);
            pitches.Add(voices[^1].Pitch);
            voices[^1].Stop();
            fixture.Host.Frame();
        }

        Assert.All(volumes, v => Assert.InRange(v, 0.5f, 1f));
        Assert.All(pitches, p => Assert.InRange(p, 0.7f, 1f));
        Assert.Contains(1f, volumes); // 0.9 + up to 0.4 is clamped to 1 about three times in eight
        // The part of the volume range above 1 is 0.3 of 0.8, so about 150 of 400 draws land
        // exactly on 1. For pitch it is half the range, about 200 draws.
        Assert.InRange(volumes.Count(v => v == 1f), 100, 200);
        Assert.InRange(pitches.Count(p => p == 1f), 160, 240); // every upward draw lands on 1
        // Pitches below 0.75 take up 0.05 of a 0.6 wide range, about one draw in twelve, so 400
        // draws should reach that low end many times.
        Assert.True(pitches.Min() < 0.75f);
    }

    [Fact]
    public void OneShotBanksVaryVolumeButNotPitch()
    {
        // The bank keeps its default of playing as a one-shot. Gain may range over 0.5 ± 0.2,
        // while the pitch difference of 0.5 must have no effect on this path.
        Bank("tap", Variant(hitA, volume: 0.5f, pitchDiff: 0.5f, volumeDiff: 0.2f));
        var manager = SoundEffectManager.Initialize();
        for (var i = 0; i < 50; i++)
        {
            manager.PlaySoundEffect("tap");
        }

        var plays = fixture.Host.World.Audio.GetPlaybacks().ToArray();
        Assert.Equal(50, plays.Length);
        Assert.All(plays, p => Assert.InRange(p.Gain, 0.3f, 0.7f));
        Assert.All(plays, p => Assert.Equal(1f, p.Pitch));
        Assert.True(plays.Select(p => p.Gain).Distinct().Count() > 10);
    }

    [Fact]
    public void LoopingEffectsHandBackTheirVoiceAndAreClearedTogether()
    {
        var hum = Bank("hum", Variant(hitA));
        hum.playAsOneShot = false;
        var crowd = Bank("crowd", Variant(hitB));
        crowd.playAsOneShot = false;
        crowd.playIn3D = true;
        var once = Bank("once", Variant(hitC));
        Single("plain", hitC);
        var manager = SoundEffectManager.Initialize(configure: m => m.enableDebugLogging = true);

        var humVoice = manager.PlayLoopingSoundEffect("hum");
        var crowdVoice = manager.PlayLoopingSoundEffect("crowd", Vector3.One);
        manager.PlaySoundEffect("hum"); // a plain play of the same bank on another voice
        // A bank set to one-shot cannot loop: the request returns null, yet the sound is still
        // played once. A single clip asked to loop returns null and adds no one-shot, so the count
        // stays at 1.
        Assert.Null(manager.PlayLoopingSoundEffect("once"));
        Assert.Null(manager.PlayLoopingSoundEffect("plain"));
        Assert.Equal(1, manager.effectAudioSource!.OneShotCount); // "once" still played, as a one-shot
        Assert.Equal(1, LogLines.Count(LogLevel.Info, "Trying to play looping sound: hum"));
        Assert.Equal(1, LogLines.Count(LogLevel.Info, "Trying to play normal sound: hum"));

        Assert.NotNull(humVoice);
        Assert.True(humVoice!.Loop);
        Assert.True(crowdVoice!.Loop && crowdVoice.Spatial);
        // Twenty frames are 2 s, four times the clip length. The plain "hum" voice has ended and
        // gone back to the pool by then, so only the looping voice remains in the active 2D list.
        fixture.Host.Frames(20);
        Assert.True(humVoice.IsPlaying && crowdVoice.IsPlaying);
        Assert.Equal(new[] { humVoice }, manager.audioSourcesActive2D);

        manager.ClearAllLoopingSounds();
        Assert.False(humVoice.IsPlaying || crowdVoice.IsPlaying);
        // Clearing stops the loops at once, but the voices move back to the inactive lists when
        // the next frame runs, so the pool checks have to wait for it.
        fixture.Host.Frame();
        Assert.Empty(manager.audioSourcesActive2D);
        Assert.Empty(manager.audioSourcesActive3D);
        Assert.Equal(4, manager.audioSourcesInactive2D.Count);
    }

    [Fact]
    public void LoopingEffectsAlwaysTakeTheChanceOfSilence()
    {
        var bank = Bank("never", Variant(hitA));
        bank.playAsOneShot = false;
        // With a probability of 0 the looping path can never start, while a forced normal play
        // skips the chance check and takes a pooled voice.
        bank.playbackProbability = 0f;
        var manager = SoundEffectManager.Initialize();

        for (var i = 0; i < 20; i++)
        {
            Assert.Null(manager.PlayLoopingSoundEffect("never"));
        }

        manager.PlaySoundEffect("never", forceSound: true);
        Assert.Single(manager.audioSourcesActive2D);
    }

    [Fact]
    public void SetUpBuildsThePoolsAddsTheOneShotVoiceAndReportsTemplatesWithoutVoices()
    {
        // The configure callback has to run before the pools are built, otherwise the counts and
        // the template set here would come too late to change them.
        var manager = SoundEffectManager.Initialize(configure: m =>
        {
            // This template adds no AudioSource. Each of the two 3D voices asked for therefore
            // logs an error and is left out of the pool, while the three 2D voices are built as
            // usual.
            m.AudioSource3DPrefab = new ObjectTemplate("Mute", _ => { });
            m.initializeXAmount3DAudioSources = 2;
            m.initializeXAmount2DAudioSources = 3;
        });

        Assert.Equal(2, LogLines.Count(LogLevel.Error, "Creating audio sources prefabs that don't have audio sources!!"));
        Assert.Empty(manager.audioSourcesInactive3D);
        Assert.Equal(3, manager.audioSourcesInactive2D.Count);
        Assert.All(manager.audioSourcesInactive2D, v => Assert.Same(manager.Transform, v.Transform.Parent));
        Assert.Same(manager.GetComponent<AudioSource>(), manager.effectAudioSource);
        Assert.Same(fixture.Mixer.Effects, manager.effectAudioSource!.Output);
        Assert.Same(manager, SoundEffectManager.Instance);

        // A second Initialize must leave the first manager as Instance and report the duplicate as
        // an error.
        SoundEffectManager.Initialize();
        Assert.Same(manager, SoundEffectManager.Instance);
        Assert.Contains(LogLines.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("already exists"));
    }

    [Fact]
    public void TheUiShortcutsPlayTheirNameFieldsAndTheUnsetRewardSoundsPlayNothing()
    {
        var forward = Clip("TapForward");
        var back = Clip("TapBackward");
        var popup = Clip("ui_gen_popup_open");
        Single("TapForward", forward);
        Single("TapBackward", back);
        Single("ui_gen_popup_open", popup);
        var manager = SoundEffectManager.Initialize();

        // The reward sound names are not set by default, so these calls go through the same path
        // as an empty name and start nothing.
        manager.PlayRewardBoxAppearSound();
        manager.PlayRewardBoxOpenSound();
        manager.PlayRewardItemRevealedSound();
        Assert.Equal(0, manager.effectAudioSource!.OneShotCount);

        manager.PlayTapForwardUISound();
        manager.PlayTapBackwardUISound();
        manager.PlayPopupOpenSound();
        var clips = fixture.Host.World.Audio.GetPlaybacks().ToArray().Select(p => p.Clip);
        // Playbacks are listed in the order they were started, so this checks both the default
        // names behind the shortcuts and which call uses which.
        Assert.Equal(new[] { forward, back, popup }, clips);
    }

    [Fact]
    public void EffectsAnswerToTheEffectsAndMasterVolumesButNotToMusic()
    {
        Single("ping", hitA, 0.5f);
        var manager = SoundEffectManager.Initialize();
        // Mixer volumes are in decibels: -20 dB is a factor of 0.1, so a clip volume of 0.5 gives
        // a gain of 0.05. The music setting must not show up in that figure.
        fixture.Mixer.SetFloat("EffectsVolume", -20f);
        fixture.Mixer.SetFloat("MusicVolume", -80f);

        manager.PlaySoundEffect("ping");
        Assert.Equal(0.05f, fixture.Host.World.Audio.GetPlaybacks()[0].Gain, 1e-5f);

        // Negative infinity decibels is a factor of 0. The playback already running must reflect
        // it, so gain is worked out from the current mixer values and not fixed when the sound
        // starts.
        fixture.Mixer.SetFloat("MasterVolume", float.NegativeInfinity);
        Assert.Equal(0f, fixture.Host.World.Audio.GetPlaybacks()[0].Gain);
    }

    [Fact]
    public void PlayingEffectsAndRunningThePoolsDoesNotAllocateOnceWarm()
    {
        var hits = Bank("hits", Variant(hitA, 1f, pitchDiff: 0.1f), Variant(hitB, 2f), Variant(hitC, 1f));
        hits.playAsOneShot = false;
        hits.dontReplaySameSoundTwiceInRow = true;
        Bank("taps", Variant(hitA, volumeDiff: 0.1f), Variant(hitB)).playbackProbability = 0.5f;
        Single("ping", hitC);
        var manager = SoundEffectManager.Initialize();
        // One round covers a pooled bank, a one-shot bank with a chance of silence, a single clip
        // and an unknown name. Three frames are 0.3 s, so 0.5 s clips from neighbouring rounds
        // overlap but stay within four voices.
        void Round()
        {
            manager.PlaySoundEffect("hits");
            manager.PlaySoundEffect("taps");
            manager.PlaySoundEffect("ping");
            manager.PlaySoundEffect("unknown");
            fixture.Host.Frames(3);
        }

        // The warm-up rounds let lists grow to their working size and one-time setup happen before
        // measuring, so that later rounds should add nothing.
        for (var i = 0; i < 20; i++)
        {
            Round();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Round();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.DoesNotContain(LogLines.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void EverySoundTheGamePlaysResolvesToAClipFromTheShippedData()
    {
        // The shipped data is loaded before the managers start, so both can fill their
        // dictionaries from it. The log must then be empty, which rules out warnings as well as
        // errors.
        SoundLibrary.Initialize(DataRoot);
        var manager = SoundEffectManager.Initialize();
        var music = MusicManager.Initialize();

        Assert.Empty(LogLines.Entries);
        var names = new List<string>
        {
            "startMatch", "ballBounce", "jump", "dash", "hitBall", "side1Score", "side2Score", "scoreCount",
            "unlockLevel", "TapForward", "TapBackward", "ui_gen_popup_open",
        };
        // Six characters with three sounds each add 18 names to the 12 above, for 30 in total.
        for (var c = 1; c <= 6; c++)
        {
            names.AddRange(new[] { $"c{c}_hit", $"c{c}_jump", $"c{c}_defeat" });
            var hits = manager.soundEffectBankDictionary[$"c{c}_hit"];
            Assert.True(hits.dontReplaySameSoundTwiceInRow);
            Assert.Equal(new[] { $"c{c}_hit_a", $"c{c}_hit_b" }, hits.soundEffectList.Select(v => v.clipToPlay!.Name));
        }

        foreach (var name in names)
        {
            if (manager.soundEffectBankDictionary.TryGetValue(name, out var bank))
            {
                Assert.NotEmpty(bank.soundEffectList);
                Assert.All(bank.soundEffectList, v => Assert.NotNull(v.clipToPlay));
                // Only what the ball and the hitting character play is placed on the court.
                var placed = name is "hitBall" or "ballBounce" || name.EndsWith("_hit", StringComparison.Ordinal);
                Assert.Equal(placed, bank.playIn3D);
            }
            else
            {
                Assert.True(manager.soundEffectDictionary.TryGetValue(name, out var single), name + " is missing");
                Assert.NotNull(single!.clipToPlay);
                Assert.Equal(name, single.clipToPlay!.Name);
            }

            // The exclusive or demands that a name is either a single clip or a bank, since a bank
            // would hide a single clip of the same name.
            Assert.True(manager.soundEffectDictionary.ContainsKey(name) ^ manager.soundEffectBankDictionary.ContainsKey(name), name + " is defined twice");
        }

        // Comparing the sorted names in both directions also catches shipped sounds that are
        // missing from the list above, so a new sound has to be added there.
        Assert.Equal(names.Order(), manager.soundEffectDictionary.Keys.Concat(manager.soundEffectBankDictionary.Keys).Order());
        foreach (var track in new[] { "menuMusic", "matchMusic" })
        {
            Assert.Equal(track, music.musicDictionary[track].clip!.Name);
            Assert.True(music.musicDictionary[track].loop);
        }

        // Each forced play is heard, with a clip of its own name or one of its variants.
        foreach (var name in names)
        {
            // The position lets 3D banks play and forcing skips any chance of silence, so exactly
            // one playback is expected whichever kind of entry the name has.
            manager.PlaySoundEffect(name, new Vector3(1f, 0f, 4f), forceSound: true);
            var played = Assert.Single(fixture.Host.World.Audio.GetPlaybacks().ToArray());
            Assert.StartsWith(name, played.Clip.Name, StringComparison.Ordinal);
            Assert.True(played.Gain > 0.3f, name + " is nearly silent");
            // Stopping the one-shot source and both pools, then running a frame, clears the
            // playbacks so that the next name is again the only one heard.
            manager.effectAudioSource!.Stop();
            manager.audioSourcesActive2D.ForEach(v => v.Stop());
            manager.audioSourcesActive3D.ForEach(v => v.Stop());
            fixture.Host.Frame();
        }

        Assert.Empty(LogLines.Entries);
    }

    [Fact]
    public void SoundFilesNamingUnknownClipsLoadWithAWarningAndBrokenFilesAreSkipped()
    {
        var root = Directory.CreateTempSubdirectory("sound-data-");
        try
        {
            Directory.CreateDirectory(Path.Combine(root.FullName, "SoundEffects", "Banks"));
            Directory.CreateDirectory(Path.Combine(root.FullName, "SoundEffects", "Clips"));
            // The first variant names a registered clip and the second one that is not loaded. The
            // bank must still load with both entries, the second without a clip, and omitted
            // settings take their defaults.
            File.WriteAllText(Path.Combine(root.FullName, "SoundEffects", "Banks", "whoosh.json"),
                """{ "clipIdentifier": "whoosh", "soundEffectList": [ { "clipToPlay": "hit_a", "randomSelectionWeight": 2 }, { "clipToPlay": "wind" } ] }""");
            // The misspelt key is the case under test: the file must be skipped with a warning,
            // not loaded without its identifier.
            File.WriteAllText(Path.Combine(root.FullName, "SoundEffects", "Clips", "typo.json"),
                """{ "clipToPlay": "hit_a", "clipIdentifer": "typo" }""");

            SoundLibrary.Initialize(root.FullName);

            // No Synth folder is created in the temporary root, so this warning is expected as
            // well.
            Assert.Contains(LogLines.Entries, e => e.Level == LogLevel.Warning && e.Text == "Synth preset folder \"Synth\" does not exist; no presets loaded.");
            Assert.Contains(LogLines.Entries, e => e.Level == LogLevel.Warning && e.Text == "Sound data names the audio clip \"wind\", which is not loaded; it will play nothing");
            Assert.Contains(LogLines.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith("Skipping malformed data file SoundEffects/Clips/typo.json", StringComparison.Ordinal));
            var bank = PackagedResources.Load<SoundEffectBankData>("SoundEffects/Banks/whoosh")!;
            // hit_a comes from this class's field and not from the temporary folder, so Initialize
            // must keep clips registered earlier.
            Assert.Same(hitA, bank.soundEffectList[0].clipToPlay);
            Assert.Equal(2f, bank.soundEffectList[0].randomSelectionWeight);
            Assert.Null(bank.soundEffectList[1].clipToPlay);
            Assert.True(bank.playAsOneShot);
            Assert.Equal(1f, bank.playbackProbability);
            Assert.Null(PackagedResources.Load<SoundEffectData>("SoundEffects/Clips/typo"));
        }
        finally
        {
            // Runs even when an assertion throws, so the temporary folder does not outlive the
            // test.
            root.Delete(true);
        }
    }
}
