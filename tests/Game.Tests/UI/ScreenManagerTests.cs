/*
 * Exercises showScreen, HideAllScreens and the type lookups of GUIController in scenes built by
 * UiScene, then the Escape key on top of them. AddScreen lists screens with their pause and
 * hideOther flags; a test shows some of them and reads the outcome from Time.TimeScale, the looped
 * sound, the objects' active state and activeScreen. The first class calls the manager directly
 * and checks right after the call, while PauseKeyTests feeds key input and steps the host after
 * each key change.
 */
using Herdlands.Engine;
using Herdlands.Game;

namespace Herdlands.Game.Tests.UI;

public class ScreenManagerTests
{
    [Fact]
    public void Replacing_a_pausing_screen_resumes_the_game_and_its_sounds()
    {
        using var s = new UiScene();
        var pause = s.AddScreen<CountingScreen>("Pause", pause: true);
        var game = s.AddScreen<OtherScreen>("Game");

        s.Gui.showScreen(pause);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(s.SoundsPaused);
        Assert.Contains("PAUSE GAME", s.Logs);

        s.Gui.showScreen(game);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(s.SoundsPaused);
        // UiScene started this looped source before the pause, so it has to come back playing, not
        // merely be no longer paused.
        Assert.True(s.Looped!.IsPlaying);
        Assert.False(pause.Owner.ActiveSelf);
        Assert.True(game.Owner.ActiveSelf);
        Assert.Same(game, s.Gui.activeScreen);
    }

    [Fact]
    public void A_pausing_screen_replacing_a_pausing_screen_leaves_the_game_paused()
    {
        using var s = new UiScene();
        var a = s.AddScreen<CountingScreen>("A", pause: true);
        var b = s.AddScreen<OtherScreen>("B", pause: true);
        s.Gui.showScreen(a);
        // Showing b hides a, which on its own would lift the pause as in the test above; b's own
        // pause flag has to win in the end.
        s.Gui.showScreen(b);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(s.SoundsPaused);
    }

    [Fact]
    public void A_layered_screen_keeps_the_pause_underneath_and_a_later_hide_all_does_not_lift_it()
    {
        using var s = new UiScene();
        var pause = s.AddScreen<CountingScreen>("Pause", pause: true);
        // With hideOther false the screen is laid over the current one, so both objects stay
        // active.
        var overlay = s.AddScreen<OtherScreen>("Overlay", hideOther: false);

        s.Gui.showScreen(pause);
        s.Gui.showScreen(overlay);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(pause.Owner.ActiveSelf);
        Assert.True(overlay.Owner.ActiveSelf);
        Assert.Same(overlay, s.Gui.activeScreen);

        // The active screen is now the overlay, whose pause flag is false. Hiding everything
        // therefore leaves the time scale at 0 although the pausing screen is hidden too, and it
        // takes the explicit ResumeGame below to bring it back to 1.
        s.Gui.HideAllScreens();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(s.SoundsPaused);
        Assert.False(pause.Owner.ActiveSelf);
        Assert.False(overlay.Owner.ActiveSelf);
        // The last shown screen stays the active one after everything is hidden.
        Assert.Same(overlay, s.Gui.activeScreen);

        s.Gui.ResumeGame();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_layered_screen_that_pauses_itself_is_resumed_by_hide_all()
    {
        using var s = new UiScene();
        var game = s.AddScreen<CountingScreen>("Game", visible: true);
        var overlay = s.AddScreen<OtherScreen>("Overlay", pause: true, hideOther: false);
        s.Gui.showScreen(game);
        s.Gui.showScreen(overlay);
        Assert.True(game.Owner.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        // The counterpart of the test above: here the active screen is the one with the pause
        // flag, so hiding everything does resume the game.
        s.Gui.HideAllScreens();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Showing_the_same_screen_twice_hides_and_shows_it_again_and_it_stays_active()
    {
        using var s = new UiScene();
        var a = s.AddScreen<CountingScreen>("A");
        s.Gui.showScreen(a);
        s.Gui.showScreen(a);
        // AddScreen switches the object off before it adds the component, so counting starts at
        // zero. The first show enables (1), the second disables (1) and enables again (2).
        Assert.Equal(2, a.enabledCount);
        Assert.Equal(1, a.disabledCount);
        Assert.True(a.Owner.ActiveSelf);
        Assert.Same(a, s.Gui.activeScreen);
    }

    [Fact]
    public void Screens_react_inside_the_show_call()
    {
        using var s = new UiScene();
        var a = s.AddScreen<CountingScreen>("A");
        // No host step follows, so OnEnabled must have run before showScreen returned; code that
        // shows a screen may rely on its state at once.
        s.Gui.showScreen(a);
        Assert.Equal(1, a.enabledCount);
    }

    [Fact]
    public void Lookups_by_type_take_the_first_listed_match_including_derived_types()
    {
        using var s = new UiScene();
        // OtherScreen derives from CountingScreen and is listed first, so a search for the base
        // type meets it before the exact match. The order in which screens are listed thus decides
        // which one is found.
        var derived = s.AddScreen<OtherScreen>("Derived");
        var plain = s.AddScreen<CountingScreen>("Plain");

        Assert.Same(derived, s.Gui.FindScreen<CountingScreen>());
        s.Gui.showScreen<CountingScreen>();
        Assert.True(derived.Owner.ActiveSelf);
        Assert.False(plain.Owner.ActiveSelf);
        Assert.True(s.Gui.isActiveScreen<CountingScreen>());
        // The active object is an OtherScreen, so the question is true for its own type and for
        // its base type.
        Assert.True(s.Gui.isActiveScreen<OtherScreen>());
        Assert.False(s.Gui.isActiveScreen<ScreenLose>());
    }

    [Fact]
    public void Unknown_screens_change_nothing()
    {
        using var s = new UiScene();
        var a = s.AddScreen<CountingScreen>("A");
        s.Gui.showScreen(a);

        // No ScreenLose is listed, so the request is logged and the current screen stays up.
        s.Gui.showScreen<ScreenLose>();
        Assert.Contains("Not found screen ScreenLose to show", s.Logs);

        // This screen has a canvas but is neither passed to Init nor added to the manager's list.
        // It is switched off first so that a wrongly accepted show would be visible in its active
        // state.
        var stranger = s.Host.Create("Stranger").AddComponent<OtherScreen>();
        stranger.canvases.Add(stranger.Owner);
        stranger.Owner.SetActive(false);
        s.Gui.showScreen(stranger);

        Assert.True(a.Owner.ActiveSelf);
        Assert.False(stranger.Owner.ActiveSelf);
        Assert.Same(a, s.Gui.activeScreen);
    }

    [Fact]
    public void Creation_collects_active_screens_after_the_listed_ones_and_misses_inactive_ones()
    {
        using var host = new TestHost();
        var listed = host.Create("Listed").AddComponent<OtherScreen>();
        listed.Owner.SetActive(false);
        var active = host.Create("Active").AddComponent<CountingScreen>();
        var hidden = host.Create("Hidden").AddComponent<CountingScreen>();
        hidden.Owner.SetActive(false);

        // The manager is built on a detached object so that its list can be filled before
        // AttachDetached brings it into the scene and the collecting takes place. The inactive
        // listed screen is present because it was added by hand, the active one is found and
        // appended, and the inactive unlisted one is left out.
        var o = new SceneObject("Main", detached: true);
        var gui = o.AddComponent<GUIController>();
        gui.screens.Add(listed);
        TemplateCopier.AttachDetached(o, null);

        Assert.Equal(new Screen[] { listed, active }, gui.screens);
        Assert.Same(gui, active.controller);
        Assert.Same(gui, listed.controller);
    }

    [Fact]
    public void Init_keeps_a_manager_set_in_the_scene()
    {
        using var s = new UiScene();
        var other = s.Host.Create("Other").AddComponent<GUIController>();
        // Built by hand, because AddScreen would already have called Init with s.Gui. The first
        // manager given to Init stays; the second call must not replace it.
        var screen = s.Host.Create("S").AddComponent<CountingScreen>();
        screen.Init(other);
        screen.Init(s.Gui);
        Assert.Same(other, screen.controller);
    }

    [Fact]
    public void Pause_and_resume_work_without_a_sound_controller()
    {
        // With sound false no SoundController is registered, so pausing and resuming must cope
        // with a missing one and still set the time scale.
        using var s = new UiScene(sound: false);
        var pause = s.AddScreen<CountingScreen>("Pause", pause: true);
        s.Gui.showScreen(pause);
        Assert.Equal(0f, Time.TimeScale);
        s.Gui.HideAllScreens();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_avatar_goes_into_the_portrait_and_to_subscribers()
    {
        using var s = new UiScene();
        s.Gui.avatarImage = s.Host.Create("Avatar").AddComponent<Herdlands.Engine.UI.Image>();
        Sprite? seen = null;
        s.Gui.OnSetAvatar += sp => seen = sp;
        var wolf = new Sprite("wolf", "avatar:Wolf");
        s.Gui.SetAvatar(wolf);
        Assert.Same(wolf, s.Gui.avatarImage.sprite);
        Assert.Same(wolf, seen);
    }
}

public class PauseKeyTests
{
    /// <summary>
    /// The game screen is just switched on and no test code passes it to showScreen, so the first
    /// Escape has to work without an earlier show call. Pause and map carry the pause flag; the
    /// loss screen does not.
    /// </summary>
    static (UiScene s, ScreenGame game, ScreenPause pause, ScreenLose lose, ScreenMap map) Scene()
    {
        var s = new UiScene();
        var game = s.AddScreen<ScreenGame>("Game", visible: true);
        var pause = s.AddScreen<ScreenPause>("Pause", pause: true);
        var lose = s.AddScreen<ScreenLose>("Lose");
        var map = s.AddScreen<ScreenMap>("Map", pause: true);
        return (s, game, pause, lose, map);
    }

    /// <summary>
    /// The key is held for one step and released for another, so that a second call counts as a new
    /// press and not as the same key still held down.
    /// </summary>
    static void PressEscape(UiScene s)
    {
        s.Host.Input.SetKey("Escape", true);
        s.Host.Step();
        s.Host.Input.SetKey("Escape", false);
        s.Host.Step();
    }

    [Fact]
    public void Escape_opens_the_pause_screen_from_the_game_and_closes_it_again()
    {
        var (s, game, pause, _, _) = Scene();
        // A variable from a deconstructed tuple cannot be declared with using, so this second name
        // is what disposes the scene when the test ends.
        using var _s = s;
        PressEscape(s);
        Assert.True(pause.Owner.ActiveSelf);
        Assert.False(game.Owner.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);

        PressEscape(s);
        Assert.False(pause.Owner.ActiveSelf);
        Assert.True(game.Owner.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Escape_closes_the_map_and_does_nothing_over_the_loss_screen()
    {
        var (s, game, pause, lose, map) = Scene();
        using var _s = s;
        s.Gui.showScreen(map);
        // From the map, Escape leads back to the game and lifts the map's pause; it does not open
        // the pause screen.
        PressEscape(s);
        Assert.True(game.Owner.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);

        s.Gui.showScreen(lose);
        PressEscape(s);
        Assert.True(lose.Owner.ActiveSelf);
        Assert.False(pause.Owner.ActiveSelf);
    }
}
