using System.Globalization;
using Deckmarch.Desktop;
using Deckmarch.Engine;
using Microsoft.Xna.Framework.Input;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Deckmarch.Desktop.Tests;

/// <summary>Controller states built by hand, one a poll, as no controller is attached here.</summary>
public class GamePadKeysTests
{
    private const float Poll = 1f / 20;

    /// <summary>
    /// One poll: what is held, joined by '+': A, B, X, Start, the D-pad's L, R, U and D, "stick=X" for the left
    /// stick's x; "modal" when a popup or the panel is shown, "back" when the modal shown is one Escape steps
    /// back from (the pause panel, its question, its page), "away" when the window waits for focus.
    /// </summary>
    private static (GamePadState state, bool modal, bool active, bool back) Parse(string poll)
    {
        var buttons = new List<Buttons>();
        float stick = 0;
        bool modal = false, active = true, back = false;
        foreach (var part in poll.Split('+', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (part)
            {
                case "A": buttons.Add(Buttons.A); break;
                case "B": buttons.Add(Buttons.B); break;
                case "X": buttons.Add(Buttons.X); break;
                case "Start": buttons.Add(Buttons.Start); break;
                case "L": buttons.Add(Buttons.DPadLeft); break;
                case "R": buttons.Add(Buttons.DPadRight); break;
                case "U": buttons.Add(Buttons.DPadUp); break;
                case "D": buttons.Add(Buttons.DPadDown); break;
                case "modal": modal = true; break;
                case "back": modal = back = true; break;
                case "away": active = false; break;
                default: stick = float.Parse(part["stick=".Length..], CultureInfo.InvariantCulture); break;
            }
        }
        return (new GamePadState(new XVector2(stick, 0), XVector2.Zero, 0, 0, buttons.ToArray()), modal, active, back);
    }

    // Each poll's keys, polls apart by '|', a poll's keys by ','.
    private static string Run(GamePadKeys pad, IEnumerable<string> polls, float seconds = Poll)
    {
        var out_ = new List<string>();
        foreach (var poll in polls)
        {
            var (state, modal, active, back) = Parse(poll);
            out_.Add(string.Join(",", pad.Step(state, seconds, modal, active, back)));
        }
        return string.Join("|", out_);
    }

    public static TheoryData<string, string[], string> Cases => new()
    {
        { "a button counts as it goes down, not while held", ["", "A", "A", "A", "", "A"], "|Enter||||Enter" },
        { "each button is its key", ["B", "X", "Start", "", "A+B+X+Start"], "Down|N|Escape||Enter,Down,N,Escape" },
        { "in a popup B does nothing and A presses", ["B+modal", "modal", "A+modal", "modal", "B"], "||Enter||Down" },
        { "B held into a popup and out again is no press", ["B", "B+modal", "B"], "Down||" },
        { "on the pause panel, its question or its page B steps back as Escape, once a press", ["B+back", "B+back", "back", "B+back", "B"], "Escape|||Escape|" },
        { "B steps back nowhere while the window waits for focus", ["B+back+away", "B+back"], "|" },
        { "in a popup Left and Right choose", ["L+modal", "modal", "R+modal"], "Left||Right" },
        // The pause panel's volume row takes Left and Right: Up and Down are the way off it.
        { "in a popup the D-pad's Up and Down choose too, once a press", ["U+modal", "U+modal", "modal", "D+modal", "D+modal"], "Up|||Down|" },
        { "outside a popup the D-pad's Up and Down give nothing", ["U", "", "D", "U+away+modal"], "|||" },
        { "the stick chooses beyond its dead zone only", ["stick=0.5", "stick=-0.5", "", "stick=0.51", "", "stick=-0.6"], "|||Right||Left" },
        { "the D-pad and the stick leaning the same way choose once", ["R+stick=0.9", "R+stick=0.9", "stick=0.9", "R"], "Right|||" },
        { "the D-pad wins over a stick leaning the other way", ["stick=0.9", "L+stick=0.9", "stick=0.9"], "Right|Left|Right" },
        { "left and right together cancel", ["L+R", "L"], "|Left" },
        { "a direction and a button in one poll: the direction first", ["R+A"], "Right,Enter" },
        { "nothing while the window waits for focus, and what was held then is no press", ["A+R+away", "A+R", "", "A"], "|||Enter" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Polls_give_the_keys_keyboard_play_knows(string what, string[] polls, string expected)
    {
        Assert.True(expected == Run(new GamePadKeys(), polls), $"{what}: got {Run(new GamePadKeys(), polls)}");
    }

    [Theory]
    [InlineData("R")]
    [InlineData("stick=0.8")]
    [InlineData("L")]
    public void A_direction_held_repeats_after_its_delay_then_at_its_interval(string held)
    {
        // 1.2 s held at 1/20 s polls: the press at 0, the delay at 0.4, then every 0.15 s.
        var polls = Enumerable.Repeat(held, 25);
        var keys = Run(new GamePadKeys(), polls).Split('|');

        var at = keys.Select((k, i) => (k, i)).Where(p => p.k != "").Select(p => p.i).ToArray();
        Assert.Equal([0, 8, 11, 14, 17, 20, 23], at);
        Assert.All(keys.Where(k => k != ""), k => Assert.Equal(held == "L" ? "Left" : "Right", k));
    }

    [Fact]
    public void A_repeat_follows_the_time_held_at_any_frame_rate_and_a_stalled_poll_steps_once()
    {
        // 1/60 s polls: the first repeat comes at the 24th poll, exactly 0.4 s after the press.
        var fast = Run(new GamePadKeys(), Enumerable.Repeat("R", 25), 1f / 60).Split('|');
        Assert.Equal(24, Array.FindIndex(fast, 1, k => k != ""));

        // A half-second stall gives one step, and the next comes on the interval's own beat.
        var pad = new GamePadKeys();
        Assert.Equal("Right", Run(pad, ["R"]));
        Assert.Equal("Right", Run(pad, ["R"], 1.0f));
        Assert.Equal("||Right", Run(pad, ["R", "R", "R"], 0.05f));
    }

    [Fact]
    public void Changing_direction_starts_the_delay_again()
    {
        var pad = new GamePadKeys();
        var polls = Enumerable.Repeat("R", 6).Concat(Enumerable.Repeat("L", 9));
        var keys = Run(pad, polls).Split('|');

        Assert.Equal("Right", keys[0]);
        Assert.Equal("Left", keys[6]);
        Assert.Equal("Left", keys[14]);
        Assert.Equal(2, keys.Count(k => k == "Left"));
        Assert.Single(keys, k => k == "Right");
    }

    [Fact]
    public void Fed_keys_reach_the_scene_as_key_events_and_B_waits_on_the_scenes_own_modal()
    {
        var scene = new Scene();
        var pad = new GamePadKeys();
        var heard = new List<Key>();
        scene.input.listener = new KeyLog(heard);

        pad.Feed(scene.input, Parse("R+B").state, Poll, active: true);
        var panel = scene.CreateObject("panel");
        panel.AddComponent<BoxCollider>();
        panel.modal = true;
        pad.Feed(scene.input, Parse("").state, Poll, active: true);
        pad.Feed(scene.input, Parse("B+A").state, Poll, active: true);
        scene.Tick(Poll);

        Assert.Equal([Key.Right, Key.Down, Key.Enter], heard);
        Assert.True(scene.input.GetKeyDown(Key.Enter));
        Assert.False(scene.input.GetKeyDown(Key.Left));
    }

    // The game's own modals say whether Escape steps back from them: B follows, one step a press.
    [Fact]
    public void On_the_games_panels_B_steps_back_one_level_and_on_a_popup_it_waits()
    {
        var host = GameHost.Create(new GameHostOptions { inMemoryPrefs = true, seed = 1 });
        using var entered = host.Enter();
        host.RunSeconds(1);
        var pad = new GamePadKeys();
        var pause = host.main.pausePanel;
        void Press(string buttons)
        {
            pad.Feed(host.scene.input, Parse(buttons).state, Poll, active: true);
            host.Tick();
            pad.Feed(host.scene.input, Parse("").state, Poll, active: true);
            host.Tick();
        }

        Press("Start");
        pause.StartAgain();
        Assert.True(pause.isAsking);
        Press("B");
        Assert.True(pause.isOpen && !pause.isAsking);
        pause.ShowHowToPlay();
        Press("B");
        Assert.True(pause.isOpen && !pause.isShowingHowToPlay);
        Press("B");
        Assert.False(pause.isOpen);

        host.main.restartPopup.root.SetActive(true);
        host.Tick();
        Press("B");
        Assert.False(pause.isOpen);
        Assert.True(host.main.restartPopup.root.activeSelf);
    }

    private sealed class KeyLog(List<Key> keys) : IInputListener
    {
        public void Pressed(System.Numerics.Vector2 screen) { }
        public void Moved(System.Numerics.Vector2 screen) { }
        public void Released(System.Numerics.Vector2? screen) { }
        public void Cancelled() { }
        public void KeyPressed(Key key) => keys.Add(key);
    }
}
