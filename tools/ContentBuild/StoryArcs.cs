/*
 * Looks up the opening and closing story text for one animal in one location, in English and
 * Russian. A caller passes an animal and a location to the public lookup; a single switch picks
 * the matching arm, and that arm hands its four strings to the private helper, which pairs them
 * into an intro and a finale. Pairs without an arm of their own get a general text about arriving
 * and settling in, so the lookup gives an arc for whatever values it receives. Nothing is cached
 * or shared: a call builds a fresh result from constant strings, so calls can come in any order.
 */
using Herdlands.Game;
using A = Herdlands.Game.DataController.animal;
using Loc = Herdlands.Game.DataController.location;

namespace Herdlands.ContentBuild;

/// <summary>
/// Each animal's own little story in a location: who it is there (the first slide of its first mission) and how its
/// story ends (the last slide of its last). The zebra is at home by the waterhole, the wolf in the savanna is a
/// newcomer far from the hills, the unicorn at home in the glades, and so on.
/// </summary>
public static class StoryArcs
{
    /// <summary>
    /// Holds the two ends of one story, each as a bilingual pair, so a caller gets both from a
    /// single lookup and they stay matched to the same animal and location. Both parts have the
    /// same type, so swapping them in a positional construction would still compile and would put
    /// the ending where the beginning belongs; keep the intro first.
    /// </summary>
    public sealed record Arc(Words Intro, Words Finale);

    /// <summary>
    /// Lets the table below be written as four plain strings per entry. The target-typed
    /// constructors take their types from the record: the outer one makes the arc, the two inner
    /// ones make its texts. The order is intro English, intro Russian, finale English, finale
    /// Russian, and since all four are strings the compiler can't notice a swap; a misplaced pair
    /// would show up only as the wrong language or the wrong slide. It shares its name with the
    /// public lookup, but the argument lists differ, so the arms' calls land here and don't
    /// recurse.
    /// </summary>
    static Arc Of(string introEn, string introRu, string finaleEn, string finaleRu) => new(new(introEn, introRu), new(finaleEn, finaleRu));

    /// <summary>
    /// Matches on the pair with the location first, the reverse of the parameter order, which keeps
    /// the arms grouped by place; new arms must follow the same order. For example, a wolf in the
    /// savanna becomes (SAVANNA, WOLF) and takes the second arm, while a wolf in the fantasy land
    /// skips the savanna group and gets the text about the strange mist. Only the chosen arm is
    /// evaluated. The last arm catches every other pair, so a new animal or location raises no
    /// error and quietly gets the general text until it has an arm, which must stand above that
    /// catch-all.
    /// </summary>
    public static Arc Of(A animal, Loc location) => (location, animal) switch
    {
        (Loc.SAVANNA, A.ZEBRE) => Of(
            "You were born here, in the zebra herd that comes to the waterhole every morning.", "Здесь твой дом: табун зебр, который каждое утро приходит к водопою.",
            "The herd is safe and everyone at the waterhole knows your stripes. The savanna is yours.", "Табун в безопасности, и у водопоя все знают твои полоски. Саванна теперь твоя."),
        (Loc.SAVANNA, A.WOLF) => Of(
            "You are a long way from the hills. The savanna is hot and strange, and nobody here has ever seen a wolf.", "Ты далеко от родных холмов. Саванна жаркая и чужая, а волков здесь никто никогда не видел.",
            "The newcomer from the hills has earned a place in the savanna. Even the lions keep their distance now.", "Чужак с холмов заслужил место в саванне. Теперь даже львы держатся от тебя подальше."),
        (Loc.SAVANNA, A.FOX) => Of(
            "A truck brought you from the hills, and now you are a small red stranger in the big yellow grass.", "Грузовик привёз тебя с холмов, и теперь ты маленький рыжий чужак в высокой жёлтой траве.",
            "Small, quick and clever: the savanna has learned to respect the fox from the hills.", "Маленькая, быстрая и хитрая лиса с холмов заставила саванну себя уважать."),
        (Loc.SAVANNA, A.BEAR) => Of(
            "There are no forests here, only sun and grass. A bear in the savanna has to learn everything anew.", "Здесь нет лесов, только солнце и трава. Медведю в саванне придётся всему учиться заново.",
            "Even the elephants nod to you now. The bear from the north has found a home under the baobabs.", "Теперь даже слоны кивают тебе при встрече. Северный медведь нашёл дом под баобабами."),
        (Loc.SAVANNA, A.DEER) => Of(
            "You came south with the dry wind and joined the zebras at the waterhole. They still think your antlers look funny.", "Сухой ветер привёл тебя на юг, к зебрам у водопоя. Им до сих пор смешны твои рога.",
            "The zebras call you one of their own now, antlers and all.", "Теперь зебры считают тебя своим, вместе с рогами."),
        (Loc.SAVANNA, A.GRAY_HORSE) => Of(
            "You are an old grey horse who left the village stable for the open plains.", "Ты старый серый конь, который ушёл из деревенской конюшни на вольные равнины.",
            "Old but not done yet: the grey horse leads a herd of its own across the savanna.", "Старый, но ещё полный сил: серый конь ведёт по саванне свой табун."),
        (Loc.SAVANNA, A.BLACK_HORSE) => Of(
            "You jumped the village fence one night and galloped into the savanna. Nobody here is as fast as you think you are.", "Однажды ночью ты перемахнул через деревенский забор и ускакал в саванну. Здесь посмотрят, так ли ты быстр.",
            "The black horse is free, and the whole savanna has seen how it runs.", "Вороной конь свободен, и вся саванна видела, как он скачет."),
        (Loc.SAVANNA, A.BROWN_HORSE) => Of(
            "For years you pulled carts in the village. Today, for the first time, nobody holds your reins.", "Много лет ты возил телеги в деревне. Сегодня впервые никто не держит твои поводья.",
            "No more carts: the brown horse runs with the zebras, free.", "Больше никаких телег: гнедой конь свободно скачет вместе с зебрами."),
        (Loc.SAVANNA, A.PONY) => Of(
            "You escaped from a circus truck on the dirt road. The grass here is taller than you are.", "Ты сбежал из циркового грузовика на грунтовой дороге. Трава здесь выше тебя.",
            "The little pony from the circus has become a legend of the plains.", "Маленький пони из цирка стал легендой равнин."),
        (Loc.SAVANNA, A.UNICORN) => Of(
            "A rainbow dropped you far from the fairy glades. Here the rhinos stare at your horn as if it were theirs.", "Радуга занесла тебя далеко от волшебных полян. Здесь носороги косятся на твой рог, будто он у тебя чужой.",
            "The savanna has its own magic now: a unicorn that grazes with the zebras.", "У саванны теперь своё волшебство: единорог, который пасётся вместе с зебрами."),
        (Loc.SAVANNA, A.PEGAS) => Of(
            "A storm blew you far south. From above, the savanna looks like a golden sea.", "Буря занесла тебя далеко на юг. Сверху саванна похожа на золотое море.",
            "The winged horse stays: the savanna's sky is wide enough for you.", "Крылатый конь остаётся: небо над саванной достаточно широкое для тебя."),
        (Loc.SAVANNA, A.PIGEON) => Of(
            "You came to the village on the roof of a bus. Out here there are no squares and no breadcrumbs.", "Ты приехал в деревню на крыше автобуса. Здесь нет ни площадей, ни хлебных крошек.",
            "The city pigeon has become a bird of the savanna, and knows every tree from the village to the river.", "Городской голубь стал птицей саванны и знает каждое дерево от деревни до реки."),
        (Loc.SAVANNA, A.OWL) => Of(
            "You found a hollow in an old baobab. The nights here are warm and full of sounds you have never heard.", "Теперь твой дом — дупло в старом баобабе. Ночи здесь тёплые и полны незнакомых звуков.",
            "The owl in the baobab keeps watch over the savanna, and nothing happens here that you don't see.", "Сова в баобабе сторожит саванну, и ничто здесь не случается без твоего ведома."),

        (Loc.FANTAZY, A.PEGAS) => Of(
            "You were born on the floating islands, where the clouds are soft enough to land on.", "Ты родился на парящих островах, где облака такие мягкие, что на них можно садиться.",
            "From the islands to the castle towers, the sky of the fantasy land belongs to you.", "От парящих островов до башен замка небо волшебной страны принадлежит тебе."),
        (Loc.FANTAZY, A.UNICORN) => Of(
            "You grew up in the quiet glades, where the crystals glow at night and the grass tastes of honey.", "Ты вырос на тихих полянах, где ночью светятся кристаллы, а трава пахнет мёдом.",
            "The glades are at peace. Their unicorn guards them, and the trolls stay under their bridge.", "На полянах мир. Их единорог на страже, а тролли сидят под своим мостом."),
        (Loc.FANTAZY, A.PONY) => Of(
            "You live in the castle town, where children braid ribbons into your mane on market days.", "Ты живёшь в городке у замка, где в ярмарочные дни дети вплетают ленты в твою гриву.",
            "The whole castle town cheers for its pony. Small hooves, big heart.", "Весь городок у замка радуется своему пони. Копытца маленькие, а сердце большое."),
        (Loc.FANTAZY, A.OWL) => Of(
            "You keep watch from the old towers. When the lanterns go out, the fantasy land is yours.", "Ты несёшь дозор на старых башнях. Когда гаснут фонари, волшебная страна принадлежит тебе.",
            "The wise owl of the towers knows every secret of the land, and keeps them all.", "Мудрая сова с башен знает все тайны этой земли и хранит их."),
        (Loc.FANTAZY, A.WOLF) => Of(
            "A strange mist led you out of the hills into a land of candy trees. Even the moon looks different here.", "Странный туман вывел тебя из холмов в страну леденцовых деревьев. Даже луна здесь другая.",
            "The grey wolf from the hills has become a legend in a land of wonders.", "Серый волк с холмов стал легендой в стране чудес."),
        (Loc.FANTAZY, A.FOX) => Of(
            "You followed a glowing butterfly and woke up among giant mushrooms.", "Светящаяся бабочка увела тебя за собой, и вот вокруг огромные грибы.",
            "Even the trolls tell tales of the clever red fox now.", "Теперь даже тролли рассказывают сказки о хитрой рыжей лисе."),
        (Loc.FANTAZY, A.BEAR) => Of(
            "You wandered into a cave in the hills and came out in a land where the trees are pink.", "Ты забрёл в пещеру в холмах, а вышел в стране, где деревья розовые.",
            "The big bear from the hills is the trolls' worst dream and the castle town's best friend.", "Большой медведь с холмов стал страшным сном троллей и лучшим другом городка у замка."),
        (Loc.FANTAZY, A.DEER) => Of(
            "You drank from a crystal spring and found yourself in the fantasy land. Your antlers glow a little now.", "Ты попил из хрустального родника и оказался в волшебной стране. Теперь твои рога слегка светятся.",
            "The deer with the glowing antlers has found a home among the unicorns.", "Олень со светящимися рогами нашёл дом среди единорогов."),
        (Loc.FANTAZY, A.ZEBRE) => Of(
            "A rainbow carried you from the savanna. Here the other animals think your stripes are painted on.", "Радуга унесла тебя из саванны. Здешние звери думают, что твои полоски нарисованы.",
            "The striped stranger from the south is a friend of the whole fantasy land.", "Полосатый чужак с юга стал другом всей волшебной страны."),
        (Loc.FANTAZY, A.GRAY_HORSE) => Of(
            "An old wizard rode you here long ago and then forgot you. You are free now, in a land of wonders.", "Когда-то старый волшебник приехал на тебе сюда и забыл о тебе. Теперь ты свободен в стране чудес.",
            "The grey horse has become a hero of the fantasy land, wizard or no wizard.", "Серый конь стал героем волшебной страны, с волшебником или без."),
        (Loc.FANTAZY, A.BLACK_HORSE) => Of(
            "People say you came out of a night storm. The ponies of the castle town are a little afraid of you.", "Говорят, ты появился из ночной бури. Пони из городка у замка тебя немного побаиваются.",
            "The black horse of the storm is the land's protector now.", "Вороной конь бури стал защитником этой страны."),
        (Loc.FANTAZY, A.BROWN_HORSE) => Of(
            "You pulled a merchant's cart all the way to the castle town and decided to stay.", "Ты довёз телегу купца до самого городка у замка и решил остаться.",
            "The hard-working brown horse has won the respect of the whole land.", "Трудолюбивый гнедой конь заслужил уважение всей страны."),
        (Loc.FANTAZY, A.PIGEON) => Of(
            "You flew through a rainbow and came out over candy-coloured trees.", "Ты пролетел сквозь радугу и оказался над леденцовыми деревьями.",
            "The plain grey pigeon is the fastest messenger of the fantasy land.", "Простой серый голубь стал самым быстрым гонцом волшебной страны."),
        _ => Of(
            "You have come a long way to get here, and everything is new.", "Ты проделал долгий путь, чтобы сюда попасть, и всё здесь в новинку.",
            "This land is your home now.", "Теперь эта земля твой дом."),
    };
}
