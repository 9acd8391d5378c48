/*
 * Checks PlayerSettings together with its key bindings, its harshness presets and the mixer that
 * reads its volumes. Load reads a KeyValueStore and keeps the settings tied to it, so later
 * changes reach that store without a separate save call. The tests walk the All list instead of
 * naming settings, which brings a new setting of a known kind under the restart and bad-value
 * checks. Bad stored data must end in a default and a warning, and a refused bind must leave the
 * bindings as they were.
 */
namespace Herdlands.Engine.Tests.Services;

[Collection(ServiceStatics.Name)]
public class PlayerSettingsTests : ServiceTest
{
    string StorePath => Path.Combine(Dir, "store.json");

    /// <summary>Moves every setting off its default (bindings onto keys no default uses).</summary>
    static void ChangeAll(PlayerSettings s)
    {
        // Nine spare keys serve the keyboard actions, one each. Dequeue throws when they run out,
        // so a tenth action needs another key here that no default uses.
        var spare = new Queue<string>(new[] { "J", "K", "L", "U", "I", "O", "H", "G", "N" });
        var spareButtons = new Queue<string>(new[] { "LeftTrigger2", "RightTrigger2", "RightThumb", "MiddleLeft" });
        foreach (var (action, _) in InputBindings.KeyboardDefaults) Assert.True(s.Bindings.BindKey(action, spare.Dequeue()).Ok);
        foreach (var (action, _) in InputBindings.GamepadDefaults.Take(4)) Assert.True(s.Bindings.BindButton(action, spareButtons.Dequeue()).Ok);
        // Name settings have no case in this switch; bindings are changed above, through Bindings,
        // so that its conflict rules apply.
        foreach (var x in s.All)
            switch (x)
            {
                // Goes to Max, or to Min when the default already is Max, so the value always
                // differs from the default if the range is not empty.
                case FloatSetting f: f.Value = f.Default == f.Max ? f.Min : f.Max; break;
                case BoolSetting b: b.Value = !b.Default; break;
                // First throws if a choice allows nothing but its default.
                case ChoiceSetting c: c.Value = c.Allowed.First(v => v != c.Default); break;
            }
    }

    [Fact]
    public void Every_setting_survives_a_restart()
    {
        var store = new KeyValueStore(StorePath);
        var s = new PlayerSettings();
        // Must come before the changes: it ties the settings to the store that Flush later writes
        // out.
        s.Load(store);
        ChangeAll(s);
        var changed = s.All.ToDictionary(x => x.Key, x => x.ValueText);
        var moved = s.All.Where(x => !x.IsDefault).Select(x => x.Key).ToHashSet();
        // All but the four gamepad actions there are no spare buttons for.
        Assert.Equal(s.All.Count - 4, moved.Count);
        // The harshness follows its three values: moved to the ends they are the player's own mix.
        Assert.Equal(Harshness.Custom, s.Preset);
        Assert.True(store.Flush());

        var again = new PlayerSettings();
        again.Load(new KeyValueStore(StorePath));
        foreach (var x in again.All)
        {
            Assert.Equal(changed[x.Key], x.ValueText);
            // The two flags must be opposites: a moved setting may not be at its default, and an
            // unmoved one must be.
            Assert.True(moved.Contains(x.Key) != x.IsDefault, x.Key + " did not come back as it was left");
        }
        Assert.Empty(Warnings());
    }

    [Fact]
    public void A_bad_stored_value_of_each_setting_falls_back_to_its_default_with_one_warning()
    {
        var store = new KeyValueStore();
        // This instance only supplies the list of settings; a fresh one is loaded for each bad
        // value.
        foreach (var x in new PlayerSettings().All)
        {
            // Numbers get a text, text gets a number; a second table entry per kind: a value of the right type it refuses.
            var bad = new List<Action<KeyValueStore>>();
            switch (x)
            {
                // A text is the wrong type, Max + 5 is out of range, and NaN compares false with
                // both limits, so it slips past a check that only asks for too low or too high.
                case FloatSetting f: bad.Add(st => st.SetString(f.Key, "loud")); bad.Add(st => st.SetFloat(f.Key, f.Max + 5f)); bad.Add(st => st.SetFloat(f.Key, float.NaN)); break;
                case BoolSetting b: bad.Add(st => st.SetString(b.Key, "yes")); bad.Add(st => st.SetInt(b.Key, 2)); break;
                case ChoiceSetting c: bad.Add(st => st.SetFloat(c.Key, 1.5f)); bad.Add(st => st.SetInt(c.Key, 999)); break;
                case NameSetting n: bad.Add(st => st.SetInt(n.Key, 3)); bad.Add(st => st.SetString(n.Key, "NoSuchKey")); break;
            }
            foreach (var write in bad)
            {
                // Just one bad entry is in the store at a time, so the single warning can only
                // come from it. It also shows that absent settings take their defaults silently.
                store.DeleteAll();
                write(store);
                // Drops the warnings of the previous round, which would otherwise be counted
                // again.
                lock (Logged) Logged.Clear();
                var s = new PlayerSettings();
                s.Load(store);
                var loaded = s.All.Single(y => y.Key == x.Key);
                Assert.True(loaded.IsDefault, x.Key + " kept a bad value: " + loaded.ValueText);
                var lines = Warnings();
                Assert.True(lines.Length == 1, $"{x.Key}: {lines.Length} warnings: {string.Join(" | ", lines)}");
                Assert.Contains(x.Key, lines[0]);
            }
        }
    }

    [Fact]
    public void Two_actions_sharing_a_stored_key_put_the_later_back_to_its_default()
    {
        var store = new KeyValueStore();
        // Jump has nothing stored and keeps its default Space. Attack comes later and claims the
        // same key, so it is the one that returns to its default, F.
        store.SetString("settings.key.Attack", "Space");
        var s = new PlayerSettings();
        s.Load(store);
        Assert.Equal("Space", s.Bindings.Key(InputBindings.Jump));
        Assert.Equal("F", s.Bindings.Key(InputBindings.Attack));
        Assert.Single(Warnings());
    }

    [Fact]
    public void A_bind_that_another_action_has_or_the_menus_need_is_refused_and_changes_nothing()
    {
        var b = new PlayerSettings().Bindings;
        // F is Attack's default key, and the result names Attack so that a caller can tell the
        // player who holds it.
        var conflict = b.BindKey(InputBindings.Jump, "F");
        Assert.Equal(BindRefusal.Conflict, conflict.Refusal);
        Assert.Equal(InputBindings.Attack, conflict.ConflictAction);
        Assert.Equal(BindRefusal.Reserved, b.BindKey(InputBindings.Jump, "Escape").Refusal);
        Assert.Equal(BindRefusal.Reserved, b.BindKey(InputBindings.Jump, "Up").Refusal);
        Assert.Equal(BindRefusal.Unknown, b.BindKey(InputBindings.Jump, "Banana").Refusal);
        Assert.Equal(BindRefusal.Conflict, b.BindButton(InputBindings.Jump, "RightFaceLeft").Refusal);
        Assert.Equal(BindRefusal.Reserved, b.BindButton(InputBindings.Jump, "LeftFaceUp").Refusal);
        // After six refusals, four for keys and two for buttons, both bindings of Jump are
        // unchanged.
        Assert.Equal("Space", b.Key(InputBindings.Jump));
        Assert.Equal("RightFaceDown", b.Button(InputBindings.Jump));

        // Rebinding to the action's own key is no conflict; a free key binds, and reset brings the defaults back.
        Assert.True(b.BindKey(InputBindings.Jump, "Space").Ok);
        Assert.True(b.BindKey(InputBindings.Jump, "J").Ok);
        Assert.Equal("J", b.Key(InputBindings.Jump));
        b.ResetToDefaults();
        Assert.Equal("Space", b.Key(InputBindings.Jump));
    }

    [Fact]
    public void Presets_set_the_values_behind_them_and_moving_one_makes_the_players_own()
    {
        var s = new PlayerSettings();
        var store = new KeyValueStore();
        s.Load(store);
        foreach (var (preset, drain, damage, density) in PlayerSettings.Presets)
        {
            s.ChoosePreset(preset);
            Assert.Equal(preset, s.Preset);
            Assert.Equal((drain, damage, density), (s.DrainSpeed.Value, s.DamageTaken.Value, s.Density.Value));
            // Choosing a preset writes its values to the store at once; -1f marks a missing entry.
            Assert.Equal(drain, store.GetFloat("settings.game.drain", -1f));
        }
        s.ChoosePreset(Harshness.Gentle);
        // Preset is worked out from the three values. Gentle has damage 0.5, so 1.2 matches no
        // preset and gives Custom while drain stays at 0.5. Putting 0.5 back below makes it Gentle
        // again.
        s.DamageTaken.Value = 1.2f;
        Assert.Equal(Harshness.Custom, s.Preset);
        Assert.Equal(0.5f, s.DrainSpeed.Value);
        s.DamageTaken.Value = 0.5f;
        Assert.Equal(Harshness.Gentle, s.Preset);
    }

    [Fact]
    public void Bus_volumes_follow_the_master_and_mute_silences_all()
    {
        var s = new PlayerSettings();
        s.MasterVolume.Value = 0.5f;
        s.EffectsVolume.Value = 0.8f;
        s.MusicVolume.Value = 0f;
        var mixer = new AudioMixer();
        mixer.ApplyVolumes(s);
        // Effects 0.8 times master 0.5 is 0.4, compared to three decimals because the float
        // product may be slightly off.
        Assert.Equal(0.4f, mixer.BusVolume(SoundBus.Effects), 3);
        Assert.Equal(0f, mixer.BusVolume(SoundBus.Music));
        // Mute acts without another ApplyVolumes call, taking Effects from 0.4 to 0.
        mixer.Muted = true;
        Assert.Equal(0f, mixer.BusVolume(SoundBus.Effects));
    }
}
