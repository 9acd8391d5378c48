/*
 * Checks that GameScenes turns scene names into animal and location pairs and back, and filters a
 * build list down to the playable pairs.
 */
using Herdlands.Game;
using Animal = Herdlands.Game.DataController.animal;
using Location = Herdlands.Game.DataController.location;

namespace Herdlands.Game.Tests.Content;

public class GameScenesTests
{
    /// <summary>
    /// An animal's name may itself contain an underscore, so GRAY_HORSE_SAVANNA cannot be cut at
    /// the first one. "7_1" must fail although .NET enum parsing accepts numbers. In the false rows
    /// the enum values are only fillers.
    /// </summary>
    [Theory]
    [InlineData("WOLF_HILLS", true, Animal.WOLF, Location.HILLS)]
    [InlineData("GRAY_HORSE_SAVANNA", true, Animal.GRAY_HORSE, Location.SAVANNA)]
    [InlineData("PEGAS_FANTAZY", true, Animal.PEGAS, Location.FANTAZY)]
    [InlineData("wolf_hills", false, Animal.PEGAS, Location.FANTAZY)]
    [InlineData("mainMenu", false, Animal.PEGAS, Location.FANTAZY)]
    [InlineData("WOLF_", false, Animal.PEGAS, Location.FANTAZY)]
    [InlineData("7_1", false, Animal.PEGAS, Location.FANTAZY)]
    [InlineData("WOLF_HILLS_2", false, Animal.PEGAS, Location.FANTAZY)]
    [InlineData("GRAY_HORSE", false, Animal.PEGAS, Location.FANTAZY)]
    public void Game_scene_names_are_the_exact_enum_names_joined(string name, bool isGame, Animal animal, Location location)
    {
        Assert.Equal(isGame, GameScenes.TryParse(name, out var a, out var l));
        if (!isGame) return;
        Assert.Equal((animal, location), (a, l));
        Assert.Equal(name, GameScenes.Name(a, l));
    }

    [Fact]
    public void The_pairs_on_offer_are_the_game_scenes_in_build_order_once_each_with_their_story_missions()
    {
        var list = GameScenes.AllowedMissions(new[] { "mainMenu", "FOX_HILLS", "WOLF_HILLS", "FOX_HILLS", "Sandbox", "ZEBRE_SAVANNA" },
            (a, l) => a == Animal.WOLF ? 5 : 0);
        // The menu, Sandbox and the second FOX_HILLS drop out. A pair with 0 story missions still
        // gets 1 level, while the wolf keeps its 5.
        Assert.Equal(new[] { (Animal.FOX, Location.HILLS, 1), (Animal.WOLF, Location.HILLS, 5), (Animal.ZEBRE, Location.SAVANNA, 1) },
            list.Select(e => (e.animal, e.location, e.levels)));
    }
}
