using System.Collections;
using System.Globalization;
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Text = Herdlands.Engine.UI.Text;
using Button = Herdlands.Engine.UI.Button;
using Image = Herdlands.Engine.UI.Image;

namespace Herdlands.Game;

/// <summary>
/// The scene's screen manager and the owner of the heads-up display references other parts pick up when they
/// start. Shows one screen at a time or layers them, pauses the game under screens that ask for it, runs the
/// restart, next-level and back-to-menu transitions and plays the red flash when the player is hurt.
/// </summary>
public class GUIController : Controller
{
    public List<Screen> screens = new();
    /// <summary>The screen shown last; hiding every screen leaves it set.</summary>
    [NotSerialized] public Screen? activeScreen;
    public Image? avatarImage;
    public GUIIndicator? hpIndicator;
    public GUIIndicator? hungerIndicator;
    public GUIIndicator? thrustIndicator;
    public Text? missionProgress;
    public List<Image> familyAvatars = new();
    public Button? eatButton;
    public Button? drinkButton;
    public Button? addToHeard;
    public Button? makeBaby;
    public AxisButton? attackButton;
    public AxisButton? jumpButton;
    public CDIndicator? attackCD;
    public CDIndicator? jumpCD;
    public Image? blood;
    /// <summary>Set once a loss has been shown in this scene: a game ends once, so a second cause is not reported.</summary>
    [NotSerialized] public bool isLost;
    /// <summary>Set once the scene is about to be left or reloaded, so destruction hooks skip their bookkeeping.</summary>
    [NotSerialized] public bool isRestarting;
    public Text? allyMessage;
    public List<Text> GoldFields = new();
    /// <summary>Working colour of the blood flash.</summary>
    [NotSerialized] public Color newColor;
    /// <summary>Raised with the sprite whenever the avatar changes.</summary>
    public Action<Sprite>? OnSetAvatar;

    /// <summary>Keyboard key that opens and closes the pause screen.</summary>
    public const string PauseKey = "Escape";
    /// <summary>Scene loaded by the back-to-menu transition.</summary>
    public const string MainMenuScene = "mainMenu";

    const float BloodStartAlpha = 0.7f;
    const float BloodStep = 0.08f;
    static readonly WaitSeconds bloodWait = new(0.04f);
    Image? flashImage;
    RepeatableRoutine? flashFade;

    protected override void OnCreated()
    {
        screens ??= new List<Screen>();
        foreach (var s in Find.Components<Screen>(false))
            if (!screens.Contains(s)) screens.Add(s);
        foreach (var s in screens)
            if (s != null) s.Init(this);
    }

    [NotSerialized] List<Joystick>? sticks;

    /// <summary>The on-screen stick shows while the player uses the pointer; keys or a gamepad hide it until the next click.</summary>
    void FollowPointerMode(Runtime rt)
    {
        if (sticks == null)
        {
            sticks = new List<Joystick>();
            foreach (var j in Find.Components<Joystick>(true)) sticks.Add(j);
        }
        bool show = rt.Input.PointerMode;
        foreach (var j in sticks)
            if (j.IsLive && j.Owner.ActiveSelf != show) j.Owner.SetActive(show);
    }

    protected override void OnUpdate()
    {
        var rt = Runtime.Current;
        if (rt != null) FollowPointerMode(rt);
        // Not under an advertisement: the game must not pause or resume behind it.
        if (rt != null && rt.Input.GetKeyDown(PauseKey) && ZellAdsManager.Instance?.Showing == null && activeScreen is not ScreenSettings && !ScreenSettings.ClosedThisFrame) OnPauseKey();
    }

    /// <summary>
    /// Leaving the window pauses a running game with the pause screen (the player comes back to it, not to a fight
    /// gone on without them), and the progress is written to disk at that moment.
    /// </summary>
    protected override void OnFocusChanged(bool focused)
    {
        if (focused) return;
        Store.Flush();
        var game = FindScreen<ScreenGame>();
        var pause = FindScreen<ScreenPause>();
        if (game != null && pause != null && !isLost && (activeScreen == null || activeScreen == game) && ZellAdsManager.Instance?.Showing == null)
            ShowSelectedScreen(pause);
    }

    /// <summary>
    /// The pause key: from the game view it opens the pause screen; from the pause, map or stats screen it goes back
    /// to the game. Over the victory, loss and briefing screens it does nothing, so it cannot skip them.
    /// </summary>
    public void OnPauseKey()
    {
        var pause = FindScreen<ScreenPause>();
        var game = FindScreen<ScreenGame>();
        if (pause == null || game == null) return;
        var a = activeScreen;
        if (a == null || a == game) { ShowSelectedScreen(pause); return; }
        if (a is ScreenPause or ScreenMap or ScreenStats) ShowSelectedScreen(game);
    }

    // ---------------- screens ----------------

    public void showScreen(Screen screen)
    {
        var list = screens;
        for (int i = 0; i < list.Count; i++)
            if (list[i] == screen) { ShowSelectedScreen(list[i]); return; }
    }

    public void showScreen<T>() where T : Screen
    {
        var list = screens;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T) { ShowSelectedScreen(list[i]); return; }
        Log.Error("Not found screen " + typeof(T).Name + " to show");
    }

    /// <summary>Whether a loss has already ended this scene's game (no interface controller: none has).</summary>
    public static bool LossShown => MainController.Get<GUIController>()?.isLost == true;

    /// <summary>Ends the game with the loss screen; the caller has already reported the cause.</summary>
    public void ShowLoss()
    {
        isLost = true;
        showScreen<ScreenLose>();
    }

    public T? FindScreen<T>() where T : Screen
    {
        var list = screens;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t) return t;
        return null;
    }

    public bool isActiveScreen<T>() where T : Screen
    {
        var s = FindScreen<T>();
        return s != null && s == activeScreen;
    }

    /// <summary>Screens shown so far, to tell when one showed another while opening.</summary>
    int shows;

    /// <summary>The one place a screen becomes visible.</summary>
    public void ShowSelectedScreen(Screen s)
    {
        if (s == null) return;
        if (s.hideOther) HideAllScreens();
        int mine = ++shows;
        s.Show();
        // A screen may hand over while it opens (a briefing without slides goes straight to the game): the screen
        // it showed is the active one then, and this one must neither claim that nor pause the game under it.
        if (shows != mine) return;
        activeScreen = s;
        if (s.screenPauseGame)
        {
            PauseGame();
            Log.Info("PAUSE GAME");
        }
    }

    /// <summary>Kept for the briefing screen, which calls it between slides; there is nothing to do.</summary>
    public void showScreenByAnimal() { }

    /// <summary>Hides every screen; a pause set by the active screen is lifted first.</summary>
    public void HideAllScreens()
    {
        if (activeScreen != null && activeScreen.screenPauseGame) ResumeGame();
        var list = screens;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (s != null && s.IsLive) s.Hide();
        }
    }

    // ---------------- pause ----------------

    public void PauseGame()
    {
        Time.TimeScale = 0f;
        MainController.Get<SoundController>()?.PauseAllSounds();
    }

    public void ResumeGame()
    {
        Time.TimeScale = 1f;
        MainController.Get<SoundController>()?.ResumeAllSounds();
    }

    // ---------------- transitions ----------------

    static DataController? Data => MainController.Get<DataController>() ?? DataController.Instance;

    public void RestartGame()
    {
        isRestarting = true;
        ResumeGame();
        var data = Data;
        if (data != null)
        {
            Analytics.CustomEvent(data.currentPlayMode == DataController.mode.MISSION ? "RestartMission" : "RestartSurvivle",
                ("animal", data.currentAnimal.ToString()),
                ("location", data.currentLocation.ToString()),
                ("mode", data.currentPlayMode.ToString()),
                ("mission", data.currentMission.ToString(CultureInfo.InvariantCulture)));
        }
        Runtime.CurrentOrThrow.Scenes.ReloadActiveScene();
    }

    /// <summary>
    /// After a won mission: the next story mission, or the menu when the one just won was the last. The mission
    /// index has already advanced when the button is pressed.
    /// </summary>
    public void NextLevel()
    {
        isRestarting = true;
        ResumeGame();
        var data = Data;
        if (data == null) { Log.Warning("No game state for the next level: back to the menu"); ToMainMenu(); return; }
        if (data.currentMission + 1 > MissionCount()) { ToMainMenu(); return; }
        data.GoToNextLevel();
    }

    static int MissionCount()
    {
        var missions = MainController.Get<MissionController>();
        return missions?.missions?.Count ?? 0;
    }

    public void ToMainMenu()
    {
        var registry = MainController.instance;
        var data = registry?.GetController<DataController>();
        if (data != null) data.Save(data.currentAnimal, data.currentLocation, data.currentPlayMode);
        isRestarting = true;
        ResumeGame();
        Runtime.CurrentOrThrow.Scenes.LoadScene(MainMenuScene);
    }

    // ---------------- blood flash and avatar ----------------

    public void ShowBloodScreen()
    {
        if (!IsActiveAndEnabled) return;
        var image = blood;
        if (!BeginFlash(image)) return;
        flashImage = image;
        // Reused runs, so a hit allocates nothing; a hit during a flash starts a fade of its own on the same overlay.
        flashFade ??= new RepeatableRoutine(this, static () => bloodWait, FlashFaded);
        if (FadeOnce(image!)) flashFade.Start();
    }

    void FlashFaded()
    {
        var image = flashImage;
        if (image != null && FadeOnce(image)) flashFade!.Start();
    }

    /// <summary>Shows the overlay at 0.7 alpha and fades it in steps of 0.08 every 0.04 s of game time, then hides it.</summary>
    public IEnumerator cr_BloodEffect(Image? image)
    {
        if (!BeginFlash(image)) yield break;
        while (FadeOnce(image!)) yield return bloodWait;
    }

    bool BeginFlash(Image? image)
    {
        if (image == null || !image.IsLive) return false;
        image.Owner.SetActive(true);
        var c = image.color;
        newColor = new Color(c.R, c.G, c.B, BloodStartAlpha);
        image.color = newColor;
        return true;
    }

    /// <summary>One step of the fade; false once the overlay is gone or faded out (and then hidden).</summary>
    bool FadeOnce(Image image)
    {
        if (!image.IsLive) return false;
        float a = image.color.A;
        if (!(a > BloodStep))
        {
            image.Owner.SetActive(false);
            return false;
        }
        newColor = new Color(newColor.R, newColor.G, newColor.B, a - BloodStep);
        image.color = newColor;
        return true;
    }

    public void SetAvatar(Sprite sprite)
    {
        if (avatarImage != null) avatarImage.sprite = sprite;
        OnSetAvatar?.Invoke(sprite);
    }
}
