/*
 * Plays a headless game up to the end of a fight and checks what is then on the screen. Each test
 * starts from PartyHarness.Halted, with the party stopped in front of a single Skeleton, then
 * fells heroes through PartyHarness.Fell, wins the wave, or inspects the banner as it stands.
 * After heroes fall or are restored a tick comes first, since markers and portraits are read as
 * the next frame leaves them.
 */
using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game;

namespace Deckmarch.Game.Tests;

/// <summary>What stays on the screen after a fight is decided: the fallen, the defeat's picture, a cleared wave.</summary>
public class OutcomeDisplayTests
{
    /// <summary>
    /// Matches on the hero object itself and throws when nothing matches, so a missing marker fails
    /// with the hero's type instead of a null later on.
    /// </summary>
    private static FallenMarker MarkerOf(GameHost host, Hero hero)
    {
        foreach (var go in host.scene.objects)
            if (go.GetComponent<FallenMarker>() is { } m && m.hero == hero) return m;
        throw new InvalidOperationException("no marker for " + hero.heroType);
    }

    /// <summary>
    /// Passes over a hero without health or with activeMerger off. The value goes in as both the
    /// base and the merged value of the card.
    /// </summary>
    private static void GiveEveryLivingHeroACard(GameHost host, string kind, int value)
    {
        var main = host.main;
        foreach (var hero in (ReadOnlySpan<Hero>)[main.paladin, main.ranger, main.mage])
            if (hero.currentHP > 0 && hero.activeMerger) hero.HeroheroContactCard(PartyHarness.Card(host.scene, kind, value, value));
    }

    [Fact]
    public void AFallenHeroLeavesHisGreyedLookWhereHeStoodUntilThePartyIsRestored()
    {
        var host = PartyHarness.Halted(("Skeleton", 1));
        var main = host.main;
        var marker = MarkerOf(host, main.ranger);
        Assert.False(marker.isShown);

        PartyHarness.Fell(main.heroManager, main.ranger);
        host.Tick();
        Assert.False(main.ranger.gameObject.activeSelf);
        Assert.True(marker.isShown, "the fallen Ranger left nothing behind");
        Assert.True(marker.gameObject.activeInHierarchy);
        PartyHarness.Near(main.ranger.transform.position, marker.transform.position);
        // Only red and green are held under 0.6; blue is left free, so the grey may carry a tint.
        Assert.True(marker.look.color.r < 0.6f && marker.look.color.g < 0.6f, "the marker is not greyed");
        Assert.False(MarkerOf(host, main.paladin).isShown);

        // Through the next waves too: only the restore brings him back.
        host.RunSeconds(3f);
        Assert.True(marker.isShown);

        main.heroManager.ResetHeroStats();
        host.Tick();
        Assert.True(main.ranger.gameObject.activeSelf);
        Assert.False(marker.isShown, "the marker stayed after the party was restored");
    }

    [Fact]
    public void TheDefeatPopupShowsEachFallenHeroLyingGreyed()
    {
        var host = PartyHarness.Halted(("Skeleton", 1));
        var main = host.main;
        var party = main.restartPopup.party;
        Assert.Equal(3, party.Length);

        // Only the Paladin has fallen: the others stand as on the victory panel.
        PartyHarness.Fell(main.heroManager, main.paladin);
        // The popup is switched on by hand, so the portraits are tested without a whole party
        // having to fall first.
        main.restartPopup.root.SetActive(true);
        host.Tick();
        // Slot 1 is the Paladin's. Slots 0 and 2 must be neither tinted nor turned.
        Assert.Equal(Palette.Fallen, party[1].color);
        Assert.NotEqual(Quaternion.Identity, party[1].transform.localRotation);
        foreach (int standing in (ReadOnlySpan<int>)[0, 2])
        {
            Assert.Equal(Color.White, party[standing].color);
            Assert.Equal(Quaternion.Identity, party[standing].transform.localRotation);
        }
        // Lying, the portraits still keep apart.
        PartyHarness.Fell(main.heroManager, main.ranger);
        // The popup is already open here, so these falls must reach the portraits while it shows.
        PartyHarness.Fell(main.heroManager, main.mage);
        host.Tick();
        for (int i = 0; i < 3; i++) Assert.Equal(Palette.Fallen, party[i].color);
        for (int i = 0; i < 2; i++)
        {
            var a = Rect(party[i]);
            var b = Rect(party[i + 1]);
            Assert.True(a.max.X <= b.min.X, $"the lying portraits {i} and {i + 1} overlap ({a.max.X} > {b.min.X})");
        }
    }

    [Fact]
    public void AWonWaveShowsWaveClearedOverTheWalkWithoutHoldingTheNextLevelBack()
    {
        var host = PartyHarness.Halted(("Skeleton", 1));
        var main = host.main;
        var banner = main.waveCleared.banner;
        Assert.False(banner.activeInHierarchy);
        main.ranger.baseDMG = 999;
        // Cards of value 0 leave the win to the Ranger's raised damage.
        GiveEveryLivingHeroACard(host, "Armor", 0);

        // The frame the wave is won: the next level has begun and the banner is up.
        Assert.True(host.RunUntil(() => GlobalEventManager.OnNextLevel.fireCount > 0, 6f), "the wave was never won");
        // RunUntil stops on the deciding frame and nothing ticks in between, so a banner that came
        // one frame late would fail.
        Assert.True(banner.activeInHierarchy, "no \"Wave cleared\" on the frame the next level began");
        Assert.Equal(WaveClearedBanner.Text, banner.GetComponentInChildren<TextLabel>()!.text);
        Assert.Equal(1, host.scene.prefs.GetInt(GamePrefs.CauntWaveKey));
        Assert.True(main.backgroundController.isMoving || host.RunUntil(() => main.backgroundController.isMoving, 0.2f), "the party did not walk on");

        // The extra 0.1 seconds, six frames, keeps rounding at the end of the fade from deciding
        // the test.
        host.RunSeconds(WaveClearedBanner.HoldSeconds + WaveClearedBanner.FadeSeconds + 0.1f);
        Assert.False(banner.activeInHierarchy, "the banner stayed");
    }

    [Fact]
    public void TheBannerTakesNoPress()
    {
        var host = PartyHarness.Halted(("Skeleton", 1));
        var banner = host.main.waveCleared.banner;
        var colliders = new List<BoxCollider>();
        banner.GetComponentsInChildren(colliders);
        Assert.Empty(colliders);
        Assert.False(banner.modal);
    }

    /// <summary>
    /// Gives the horizontal extent only; both Y values are 0 because the caller compares neighbours
    /// from left to right.
    /// </summary>
    private static (Vector2 min, Vector2 max) Rect(SpriteRenderer r)
    {
        // A quarter turn swaps the look's width and height.
        var size = r.sprite!.worldSize * new Vector2(r.transform.lossyScale.X, r.transform.lossyScale.Y);
        bool turned = r.transform.localRotation != Quaternion.Identity;
        var local = new[] { new Vector2(-r.sprite.pivot.X * size.X, -r.sprite.pivot.Y * size.Y), new Vector2((1 - r.sprite.pivot.X) * size.X, (1 - r.sprite.pivot.Y) * size.Y) };
        var p = r.transform.position;
        // A turn sends y to -x, so the top edge becomes the left one. With size 2 by 4 and pivot
        // (0.5, 0.25), x runs from -1 to 1 and y from -1 to 3; turned, x runs from -3 to 1.
        float x0 = turned ? -local[1].Y : local[0].X, x1 = turned ? -local[0].Y : local[1].X;
        return (new Vector2(p.X + x0, 0), new Vector2(p.X + x1, 0));
    }
}
