/*
 * Covers the game's sound from the content file to the cues raised in play. The first tests render
 * cues with SoundSynth and examine the samples themselves, the next breaks the sound file in
 * several ways and reads the error. The rest count cues: on a bare SoundCues with a recording
 * device, and in a hosted game where a fight or a drag must raise them.
 */
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

public class SoundTests
{
    private sealed class Recorder : ISoundOutput
    {
        public readonly List<(string cue, float volume)> played = new();
        public void Play(string cue, float volume) => played.Add((cue, volume));
    }

    [Fact]
    public void EveryCueTheGameRaisesHasAVoiceThatRendersToItsLength()
    {
        var sounds = GameContent.Load(GameContent.DefaultDirectory()).sounds;
        foreach (var name in Sfx.All)
        {
            var cue = sounds.cues[name];
            var samples = SoundSynth.Render(cue, sounds.sampleRate, sounds.levels);
            // A part of a sample counts as a whole one: 0.05 s at 22,050 samples a second is
            // 1102.5, which makes 1103.
            Assert.Equal((int)MathF.Ceiling(cue.duration * sounds.sampleRate), samples.Length);
            Assert.Contains(samples, s => s != 0);
            // Short effects: none outlasts a turn's stagger.
            Assert.True(cue.duration < 1.5f, $"{name} lasts {cue.duration} s");
        }
    }

    [Fact]
    public void TheVoiceKeepsToItsFewAmplitudeStepsAndItsPitch()
    {
        // At 441 Hz a period is 22,050 / 441 = 50 samples, so half a second holds about 220 of
        // them. With no attack, no decay and equal start and end frequencies, nothing blurs that
        // count.
        var cue = new SoundParams { name = "t", wave = SoundWave.Square, frequency = 441, endFrequency = 441, attack = 0, sustain = 0.5f, decay = 0, volume = 1 };
        var samples = SoundSynth.Render(cue, 22050, 16);
        Assert.True(samples.Distinct().Count() <= 16);
        // A quiet, fading triangle still walks the same sixteen steps of wave and of volume.
        var soft = new SoundParams { name = "s", wave = SoundWave.Triangle, frequency = 300, endFrequency = 300, attack = 0, sustain = 0.1f, decay = 0.3f, volume = 0.2f };
        // Abs folds the negative half onto the positive one. Sixteen steps of wave times sixteen
        // of volume allow at most 256 different magnitudes.
        var levels = SoundSynth.Render(soft, 22050, 16).Select(v => Math.Abs((int)v)).Distinct().Count();
        Assert.InRange(levels, 9, 16 * 16);
        int rises = 0;
        // A step from below zero to zero or above happens once in a period, so the rises count the
        // periods.
        for (int i = 1; i < samples.Length; i++) if (samples[i - 1] < 0 && samples[i] >= 0) rises++;
        Assert.InRange(rises, 219, 221);
    }

    [Fact]
    public void NoiseIsTheSameOnEveryLoadSoARunSoundsAlike()
    {
        var cue = new SoundParams { name = "hit", wave = SoundWave.Noise, frequency = 3000, endFrequency = 800, sustain = 0.05f };
        // Two separate renders are compared sample by sample, so the noise must start from the
        // same state each time and not from a generator that runs on between calls.
        Assert.Equal(SoundSynth.Render(cue, 22050, 16), SoundSynth.Render(cue, 22050, 16));
    }

    /// <summary>
    /// A row holds a piece of the shipped file, its replacement and the expected error. The piece
    /// must match the file to the letter, down to the spaces that align its columns.
    /// </summary>
    [Theory]
    [InlineData("\"sampleRate\": 22050", "\"sampleRate\": 100", "field \"sampleRate\" must be 8000 to 48000")]
    [InlineData("\"duty\": 0.25, \"frequency\": 900,", "\"duty\": 2, \"frequency\": 900,", "cue \"deal\": field \"duty\" must be 0.05 to 0.95")]
    [InlineData("\"wave\": \"Noise\",    \"frequency\": 6000", "\"wave\": \"Buzz\",    \"frequency\": 6000", "cue \"flip\": field \"wave\" must be one of")]
    [InlineData("\"click\":", "\"clack\":", "cue \"click\" is missing")]
    [InlineData("\"volume\": 0.25 }\n  }", "\"volume\": 0.25, \"loud\": 1 }\n  }", "cue \"click\": unknown field \"loud\"")]
    [InlineData("\"notes\": [0, 4, 7, 12], \"noteLength\": 0.05,", "\"notes\": [0, 4, 7, 12],", "cue \"merge\": field \"noteLength\" is missing")]
    public void ABrokenSoundFileNamesTheCueAndTheField(string find, string replace, string expected)
    {
        using var folder = new TempFolder("deckmarch-sounds");
        // One of the pieces spans two lines, so line endings are made uniform before the search.
        var text = File.ReadAllText(Path.Combine(GameContent.DefaultDirectory(), SoundContent.FileName)).ReplaceLineEndings("\n");
        // Replace leaves the text alone when it finds nothing. This check reports a row that no
        // longer fits the file, where otherwise an unbroken file would be loaded.
        Assert.Contains(find, text);
        File.WriteAllText(folder.File(SoundContent.FileName), text.Replace(find, replace));
        var ex = Assert.Throws<ContentException>(() => SoundContent.Load(folder.path));
        Assert.StartsWith("sounds.json: ", ex.Message);
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void ASilencedGameRaisesItsCuesButSendsNothingToTheDevice()
    {
        var cues = new SoundCues();
        var device = new Recorder();
        cues.output = device;
        cues.Play(Sfx.Hit);
        cues.volume = 0;
        cues.Play(Sfx.Hit);
        // The count goes up at volume 0 as well, so tests can rely on it in a silenced game; the
        // device got just the first of the two.
        Assert.Equal(2, cues.Count(Sfx.Hit));
        Assert.Single(device.played);
    }

    [Fact]
    public void AFoughtWaveSoundsTheDealTheCardsTheBlowsAndTheWin()
    {
        var host = PartyHarness.Halted(("Skeleton", 1));
        var main = host.main;
        var sound = host.sound;
        Assert.True(host.RunUntil(() => main.combatSystem.cardPhaseOpen && sound.Count(Sfx.Flip) >= 3, 10f));
        Assert.True(sound.Count(Sfx.Deal) >= 3);

        // The condition also plays the fight: as often as it is asked, it gives a Damage card to
        // each living hero who can take one, then returns false to let the game go on until the
        // victory cue or 60 seconds.
        bool won = host.RunUntil(() =>
        {
            if (sound.Count(Sfx.Victory) > 0) return true;
            if (main.combatSystem.cardPhaseOpen)
                foreach (var hero in (ReadOnlySpan<Hero>)[main.paladin, main.ranger, main.mage])
                    if (hero.currentHP > 0 && hero.activeMerger) hero.HeroheroContactCard(PartyHarness.Card(host.scene, "Damage", 8, 8));
            return false;
        }, 60f);
        Assert.True(won);
        foreach (var cue in (ReadOnlySpan<string>)[Sfx.Drop, Sfx.RangerAttack, Sfx.Hit, Sfx.Death])
            Assert.True(sound.Count(cue) > 0, $"no \"{cue}\"");
    }

    [Fact]
    public void DraggingACardOntoItsEqualSoundsTheMergeAndOntoAHeroTheDrop()
    {
        var host = PartyHarness.Create();
        PartyHarness.RunUntilHalted(host);
        var main = host.main;
        Assert.True(host.RunUntil(() => main.combatSystem.cardPhaseOpen && main.cardFlyIn.cards.Count == 3, 10f));
        // The drags below aim at the places of the hand and not at the cards, so the cards get
        // time to settle there first.
        host.RunSeconds(1.5f);
        var slots = main.cardFlyIn.targetPositions;
        var a = main.cardFlyIn.cards[0].GetComponent<CardUI>()!;
        var b = main.cardFlyIn.cards[1].GetComponent<CardUI>()!;
        // The first hand of seed 1 deals equal cards, as the screenshots show.
        Assert.Equal((a.card!.cardName, a.cardValueMerger), (b.card!.cardName, b.cardValueMerger));

        host.Drag(slots[0], slots[1]);
        host.RunSeconds(1f);
        Assert.Equal(1, host.sound.Count(Sfx.Merge));
        // A merge must not sound like a drop. The merged card lies in the second place, from where
        // the next drag takes it.
        Assert.Equal(0, host.sound.Count(Sfx.Drop));

        // The collider's centre is offset from the hero's position, and the card has to be let go
        // over the collider.
        var hero = main.paladin.transform.position + HeroTemplates.ColliderCenter;
        host.Drag(slots[1], hero);
        Assert.Equal(1, host.sound.Count(Sfx.Drop));
    }

}
