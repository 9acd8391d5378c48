using Herdlands.Engine.UI;
using static Herdlands.Engine.UI.AvatarLooks;

namespace Herdlands.Game;

/// <summary>
/// The round portraits of the playable animals ("avatar:WOLF"), by the animal's name and the creature kind names
/// that show the same animal.
/// </summary>
public static class AvatarTable
{
    public static void Register()
    {
        AvatarLooks.Register(new AvatarLook(C(128, 132, 140), C(214, 214, 210), AvatarEars.Pointed, false, false, false, false, C(90, 94, 102)), "WOLF");
        AvatarLooks.Register(new AvatarLook(C(226, 122, 48), C(250, 240, 226), AvatarEars.Pointed, false, false, false, false, C(170, 80, 30)), "FOX");
        AvatarLooks.Register(new AvatarLook(C(120, 82, 52), C(196, 160, 120), AvatarEars.Round, false, false, false, false, C(90, 60, 38)), "BEAR");
        AvatarLooks.Register(new AvatarLook(C(184, 130, 80), C(236, 214, 186), AvatarEars.Long, false, true, false, false, C(120, 84, 50)), "DEER");
        AvatarLooks.Register(new AvatarLook(C(232, 196, 150), C(248, 226, 200), AvatarEars.Long, false, false, false, false, C(150, 96, 60)), "PONY");
        AvatarLooks.Register(new AvatarLook(C(240, 240, 248), C(252, 230, 236), AvatarEars.Long, false, false, false, true, C(150, 180, 235)), "PEGAS", "Pegasus");
        AvatarLooks.Register(new AvatarLook(C(246, 240, 250), C(252, 226, 240), AvatarEars.Long, true, false, false, false, C(214, 150, 230)), "UNICORN");
        AvatarLooks.Register(new AvatarLook(C(160, 164, 170), C(200, 200, 204), AvatarEars.Long, false, false, false, false, C(96, 98, 104)), "GRAY_HORSE", "GrayHorse");
        AvatarLooks.Register(new AvatarLook(C(52, 50, 56), C(86, 82, 88), AvatarEars.Long, false, false, false, false, C(24, 22, 26)), "BLACK_HORSE", "BlackHorse");
        AvatarLooks.Register(new AvatarLook(C(140, 88, 52), C(176, 124, 86), AvatarEars.Long, false, false, false, false, C(70, 42, 26)), "BROWN_HORSE", "Horse", "BrownHorse");
        AvatarLooks.Register(new AvatarLook(C(242, 242, 238), C(60, 58, 60), AvatarEars.Long, false, false, true, false, C(30, 30, 32)), "ZEBRE", "Zebra");
        AvatarLooks.Register(new AvatarLook(C(150, 160, 178), C(232, 178, 80), AvatarEars.Dove, false, false, false, true, C(110, 170, 150)), "PIGEON");
        AvatarLooks.Register(new AvatarLook(C(150, 114, 80), C(232, 178, 80), AvatarEars.Bird, false, false, false, true, C(110, 80, 54)), "OWL");
    }
}
