/*
 * Builds the translation rows for a generated story. Rows takes the animal's role and list of
 * beats from StoryPlan, has Lines_ write each beat once in English and once in Russian, puts in
 * the opening and closing slides from StoryArcs, and yields a row for every summary, title and
 * slide. KinOf supplies the family words that Lines_ needs. Csv is a separate last step that turns
 * the (key, text) pairs of one language into table text. No state is kept between calls, so the
 * result depends on the land, the player spec and what StoryPlan and StoryArcs return for them.
 */
using System.Text;
using Herdlands.Game;

namespace Herdlands.ContentBuild;

/// <summary>
/// The texts of generated stories: for each mission a title, a one-line summary and its briefing slides, in English
/// and in Russian. The lines are written whole per mission kind (and per role where the animal changes them); the
/// location's places and kinds go in only in the forms the location wrote out, so nothing is inflected by code.
/// The first slide of the first mission and the last of the last tell the animal's own arc in that location.
/// </summary>
public static class StoryTexts
{
    /// <summary>A mission's lines in one language: title, summary, slides.</summary>
    public sealed record Lines(string Title, string Summary, string[] Slides);

    /// <summary>The young one and the group an animal belongs to, in the forms the texts use.</summary>
    public sealed record Kin(string YoungEn, string YoungRu, string YoungRuAcc, string GroupEn, string GroupRuGen);

    /// <summary>
    /// Russian needs the young one twice: as the subject ("твой волчонок") and as the object
    /// ("твоего волчонка"), while one English form serves both. The Russian group word is genitive
    /// because it follows "двое из". The default arm gives foal and herd to any animal not listed,
    /// so a new animal gets horse words without an error until it has its own arm.
    /// </summary>
    public static Kin KinOf(DataController.animal a) => a switch
    {
        DataController.animal.WOLF => new("your cub", "твой волчонок", "твоего волчонка", "pack", "стаи"),
        DataController.animal.FOX => new("your cub", "твой лисёнок", "твоего лисёнка", "family", "семьи"),
        DataController.animal.BEAR => new("your cub", "твой медвежонок", "твоего медвежонка", "family", "семьи"),
        DataController.animal.DEER => new("your fawn", "твой оленёнок", "твоего оленёнка", "herd", "стада"),
        DataController.animal.PIGEON => new("your chick", "твой птенец", "твоего птенца", "flock", "стаи"),
        DataController.animal.OWL => new("your owlet", "твой совёнок", "твоего совёнка", "family", "семьи"),
        _ => new("your foal", "твой жеребёнок", "твоего жеребёнка", "herd", "табуна"),
    };

    /// <summary>The key's rows, English and Russian, for every mission of the story.</summary>
    public static IEnumerable<(string Key, string En, string Ru)> Rows(StoryLand land, PlayerSpec p)
    {
        // This is an iterator: nothing here runs until the rows are enumerated, and enumerating
        // twice builds the texts twice.
        var role = StoryPlan.RoleOf(p.Animal);
        var beats = StoryPlan.Beats(p);
        var arc = StoryArcs.Of(p.Animal, land.Location);
        // With a p.Key of WOLF and a land.Name of HILLS, the second mission gets
        // WOLF_HILLS_MISSION_2 for its summary, WOLF_HILLS_MISSION_2_TITLE for its title and
        // WOLF_HILLS_MISSION_2_SLIDE_1 onwards for its slides. Missions and slides both count from
        // 1.
        string prefix = p.Key + "_" + land.Name + "_MISSION_";
        for (int i = 0; i < beats.Length; i++)
        {
            // A story with a single beat is first and last at once and gets both the intro and the
            // finale.
            bool first = i == 0, last = i == beats.Length - 1;
            // Both calls take the same branch, since only the language flag differs, so the two
            // slide arrays have the same length.
            var en = Lines_(beats[i], role, land, p, english: true);
            var ru = Lines_(beats[i], role, land, p, english: false);
            var enSlides = en.Slides.ToList();
            var ruSlides = ru.Slides.ToList();
            // The intro replaces slide one instead of going before it, so whatever the opening
            // beat wrote there is not shown. This needs at least one slide in the beat, or the
            // index throws.
            if (first) { enSlides[0] = arc.Intro.En; ruSlides[0] = arc.Intro.Ru; }
            // The finale is added after the beat's own slides, so a last mission written with two
            // slides ends up with three.
            if (last) { enSlides.Add(arc.Finale.En); ruSlides.Add(arc.Finale.Ru); }
            string key = prefix + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            yield return (key, en.Summary, ru.Summary);
            yield return (key + "_TITLE", en.Title, ru.Title);
            // The English count drives the loop and the Russian list is read by the same index. A
            // Russian text with fewer slides would throw here, so slides must be added to both
            // languages together.
            for (int s = 0; s < enSlides.Count; s++)
                yield return (key + "_SLIDE_" + (s + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), enSlides[s], ruSlides[s]);
        }
    }

    /// <summary>
    /// Writes one beat in one language. The land's phrases arrive already inflected and are dropped
    /// into fixed sentences, so each sentence has to be built around the form the land offers. Both
    /// arguments of every L call are formatted before one is picked. Since W follows the language
    /// flag, the unused string may mix languages, which does no harm because it is thrown away.
    /// </summary>
    static Lines Lines_(Beat beat, StoryRole role, StoryLand land, PlayerSpec p, bool english)
    {
        string W(Words w) => english ? w.En : w.Ru;
        string L(string en, string ru) => english ? en : ru;
        var kin = KinOf(p.Animal);
        bool fly = role == StoryRole.Flier;
        // Capitalised because it opens its sentences. Only the Flier role changes the verb.
        string go = L(fly ? "Fly" : "Go", fly ? "Лети" : "Иди");
        // Use young where the young one is the subject and youngAcc where something is done to it.
        // In English they are equal, so a mix-up shows only in Russian.
        string young = L(kin.YoungEn, kin.YoungRu), youngAcc = L(kin.YoungEn, kin.YoungRuAcc);
        // English gets its "your" here, while the Russian is the bare genitive, so the Russian
        // sentence must supply the words that govern it, as in "двое из стаи".
        string group = L("your " + kin.GroupEn, kin.GroupRuGen);
        switch (beat)
        {
            case Beat.Breakfast:
                // Any food other than "meat" or "grass" falls through to the berries, whose
                // wording sends the animal down to the bushes. Amounts such as two pieces are part
                // of the sentences, so a change in a mission's counts means rewriting its text
                // here.
                return StoryPlan.FoodOf(p, role) switch
                {
                    "meat" => new(L("Breakfast", "Завтрак"), L("Eat the two pieces of meat lying near you.", "Съешь два куска мяса, что лежат рядом."),
                        new[] { "", L("Two pieces of meat lie just ahead. Walk up to them and eat.", "Прямо перед тобой лежат два куска мяса. Подойди и съешь их.") }),
                    "grass" => new(L("Fresh grass", "Свежая трава"), L("Graze on the two tufts of fresh grass ahead.", "Пощипли два пучка свежей травы впереди."),
                        new[] { "", L("Two tufts of fresh grass grow just ahead. Walk up to them and eat.", "Прямо перед тобой растут два пучка свежей травы. Подойди и поешь.") }),
                    _ => new(L("Berries for breakfast", "Ягоды на завтрак"), L("Eat the berries on the two bushes ahead.", "Поешь ягод с двух кустов впереди."),
                        new[] { "", L("Two bushes full of berries grow just ahead. Go down to them and eat.", "Прямо перед тобой два куста, полных ягод. Спустись к ним и поешь.") }),
                };
            case Beat.Water:
                // The To form carries its own preposition, because it stands directly after "Go"
                // and after "Follow the arrow". A bare place name would break both sentences.
                return new(L("To the water", "К воде"), L($"{go} {W(land.Water.To)} and drink.", $"{go} {W(land.Water.To)} и напейся."),
                    new[]
                    {
                        L("The day is getting hot and your throat is dry.", "День становится жарким, и во рту пересохло."),
                        L($"Follow the arrow {W(land.Water.To)}.", $"Следуй за стрелкой {W(land.Water.To)}."),
                    });
            case Beat.Games:
                // The texts promise an order, jumps first and coins second, and the summary and
                // the second slide must agree on it.
                return new(L("Games by the water", "Игры у воды"),
                    L("Jump three times in the ring, then pick up the three coins.", "Прыгни три раза в круге, а потом собери три монеты."),
                    new[]
                    {
                        L("Travellers dropped coins by the water, and the young ones marked a ring for jumping.", "Путники обронили у воды монеты, а молодняк отметил круг для прыжков."),
                        L("Jump three times inside the glowing ring, then gather the coins.", "Прыгни три раза внутри светящегося круга, а потом собери монеты."),
                    });
            case Beat.Gather:
                // Says "Fly down" outright instead of using the verb chosen above, so this wording
                // fits only an animal that flies.
                return new(L("Shiny things", "Блестяшки"), L("Pick up the four coins scattered on the ground.", "Собери четыре монеты, рассыпанные по земле."),
                    new[]
                    {
                        L("Something glitters in the grass below: coins that travellers dropped.", "Внизу в траве что-то блестит: это монеты, которые обронили путники."),
                        L("Fly down and pick up all four coins.", "Спустись и собери все четыре монеты."),
                    });
            case Beat.Hunt:
                // Prey.Two is the object of "catch" and Prey.Many the subject of its clause. Many
                // comes after "Look:", so it needs no capital letter.
                return new(L("The first hunt", "Первая охота"), L($"Catch {W(land.Prey.Two)}.", $"Поймай {W(land.Prey.Two)}."),
                    new[]
                    {
                        L($"Look: {W(land.Prey.Many)} have wandered out onto the open ground.", $"Смотри: {W(land.Prey.Many)} забрели на открытое место."),
                        L($"Catch {W(land.Prey.Two)}. The arrow shows the way.", $"Поймай {W(land.Prey.Two)}. Стрелка укажет дорогу."),
                    });
            case Beat.Route:
                // Names two stops in travelling order, RouteMid and then RouteEnd. Both use the To
                // form, which must also read well after "then on" and "from there".
                return new(L("The long way", "Дальняя дорога"),
                    L($"{go} {W(land.RouteMid.To)}, then on {W(land.RouteEnd.To)}.", $"{go} {W(land.RouteMid.To)}, а потом {W(land.RouteEnd.To)}."),
                    new[]
                    {
                        L("It's time to find out what lies far from the water.", "Пора узнать, что лежит вдали от воды."),
                        L($"Follow the arrow {W(land.RouteMid.To)}, and from there {W(land.RouteEnd.To)}.", $"Следуй за стрелкой {W(land.RouteMid.To)}, а оттуда {W(land.RouteEnd.To)}."),
                    });
            case Beat.Destroy:
                // Both slides come whole from the land, so Why and How must be complete sentences.
                // Name is only the object of "break".
                return new(L("Clear the way", "Расчисти путь"), L($"Break {W(land.Breakable.Name)}.", $"Сломай {W(land.Breakable.Name)}."),
                    new[]
                    {
                        W(land.Breakable.Why),
                        W(land.Breakable.How),
                    });
            case Beat.RunAway:
                // English puts the hunters after "from", but the Russian sentence is turned round
                // so that they stay its subject. That way the single form Many serves both slides
                // and summary.
                return new(L("Run!", "Беги!"), L($"Run from {W(land.Hunter.Many)} until they lose your trail.", $"Убегай, пока {W(land.Hunter.Many)} не потеряют твой след."),
                    new[]
                    {
                        L($"Look back: {W(land.Hunter.Many)} are on your trail.", $"Оглянись: {W(land.Hunter.Many)} идут по твоему следу."),
                        L("Don't fight. Run and keep running until they give up.", "Не дерись. Беги и не останавливайся, пока они не отстанут."),
                    });
            case Beat.Protect:
                // The summary says just "two attackers", and the land's own name for them appears
                // in the first slide, where Bully.Many is the subject. The second slide needs
                // young as a subject, the other lines need youngAcc.
                return new(L("Guard the young one", "Защити малыша"), L($"Drive off the two attackers who are after {youngAcc}.", $"Прогони двоих нападающих: они охотятся на {youngAcc}."),
                    new[]
                    {
                        L($"Look out: {W(land.Bully.Many)} are stalking {youngAcc}.", $"Осторожно: {W(land.Bully.Many)} выслеживают {youngAcc}."),
                        L($"Stay close and fight them off. If {young} falls, the mission is lost.", $"Держись рядом и отбивайся. Если {young} погибнет, задание провалено."),
                    });
            case Beat.PackHunt:
                // Uses the same Prey.Two phrase as the lone hunt, so it has to fit after "catch"
                // in both. The helpers are counted as "two of" the group.
                return new(L("Hunting together", "Охота вместе"), L($"Catch {W(land.Prey.Two)} with two of {group}.", $"Поймай {W(land.Prey.Two)}: тебе помогут двое из {group}."),
                    new[]
                    {
                        L("Everyone is hungry and waiting for you to lead the hunt.", "Все голодны и ждут, что ты поведёшь охоту."),
                        L($"Two of {group} go with you. Catch {W(land.Prey.Two)} together.", $"С тобой пойдут двое из {group}. Поймайте {W(land.Prey.Two)} вместе."),
                    });
            case Beat.Escort:
                // FarMid is also the first stop named in the last test, so a change to that
                // place's wording shows in both missions.
                return new(L("Show them the way", "Покажи дорогу"), L($"Lead two of {group} {W(land.FarMid.To)}.", $"Проведи двоих из {group} {W(land.FarMid.To)}."),
                    new[]
                    {
                        L("The others want to move on, but they don't know the way.", "Остальные хотят уйти дальше, но не знают дороги."),
                        L($"Follow the arrow {W(land.FarMid.To)} and don't rush: everyone must get there safe.", $"Следуй за стрелкой {W(land.FarMid.To)} и не спеши: все должны дойти целыми."),
                    });
            case Beat.Pest:
                // Pest.One appears only as an object, after "drive off" and "find", so its Russian
                // form must be the accusative.
                return new(L("An unwelcome guest", "Незваный гость"), L($"Drive off {W(land.Pest.One)}.", $"Прогони {W(land.Pest.One)}."),
                    new[]
                    {
                        L("Someone unwelcome is lurking near the water.", "У воды притаился незваный гость."),
                        L($"Find {W(land.Pest.One)} and fight until it's gone. The arrow shows where.", $"Найди {W(land.Pest.One)} и дерись, пока не прогонишь. Стрелка покажет, где."),
                    });
            case Beat.LookAt:
                // The second slide announces SightA first and SightB second, so swapping the two
                // in the land changes what the player is told to expect.
                return new(L("Look around", "Осмотрись"), L($"Take a good look at {W(land.SightA.Name)} and {W(land.SightB.Name)}.", $"Хорошенько рассмотри {W(land.SightA.Name)} и {W(land.SightB.Name)}."),
                    new[]
                    {
                        L("From here you can see far across the land.", "Отсюда далеко видно всю округу."),
                        L($"Watch: first {W(land.SightA.Name)}, then {W(land.SightB.Name)}. Remember where they are.", $"Смотри: сначала {W(land.SightA.Name)}, потом {W(land.SightB.Name)}. Запомни, где они."),
                    });
            // The guarded case has to stand above the plain one, because cases are tried from the
            // top and the plain case would take every Punch.
            case Beat.Punch when StoryPlan.Charges(p):
                return new(L("The barrel game", "Игра с бочками"), L("Charge into the two barrels and send them flying.", "Разгонись и врежься в обе бочки, чтобы они отлетели."),
                    new[]
                    {
                        L("Someone left barrels lying about on the grass.", "Кто-то бросил на траве бочки."),
                        L("Run at each barrel and knock it flying.", "Разбегись и сбей каждую бочку."),
                    });
            // Reached when Charges is false: such an animal pushes the barrels into a stump
            // instead of ramming them.
            case Beat.Punch:
                return new(L("The barrel game", "Игра с бочками"), L("Push two of the barrels into the springy stump so they fly.", "Затолкай две бочки на пружинистый пень, чтобы они взлетели."),
                    new[]
                    {
                        L("Someone left barrels lying about, and there's a springy old stump nearby.", "Кто-то бросил здесь бочки, а рядом торчит пружинистый старый пень."),
                        L("Push each barrel into the stump and watch it fly.", "Толкай бочки в пень и смотри, как они взлетают."),
                    });
            case Beat.MoveInside:
                // Two stones out of three are enough. The summary gives that count, while the
                // slides only tell the player what to do.
                return new(L("Stones for the den", "Камни для логова"), L("Push two of the three stones into the green circle.", "Затолкай два из трёх камней в зелёный круг."),
                    new[]
                    {
                        L("A good den needs a wall against the wind.", "Хорошему логову нужна стена от ветра."),
                        L("Push the stones into the green circle ahead.", "Толкай камни в зелёный круг впереди."),
                    });
            // Holds the final fight, but it also catches any beat without a case above, so a new
            // beat would silently read as the last test.
            default:
                // The boss needs two forms, One as the object of "beat" and The as the subject of
                // "rules". FarEnd likewise gives To for the way there and AtPlace for being there.
                return new(L("The last test", "Последнее испытание"),
                    L($"{go} {W(land.FarMid.To)} and {W(land.FarEnd.To)}, and beat {W(land.Boss.One)} with your friends.",
                        $"{go} {W(land.FarMid.To)}, потом {W(land.FarEnd.To)} и вместе с друзьями одолей {W(land.Boss.One)}."),
                    new[]
                    {
                        L($"Word of you has spread across the land. But {W(land.Boss.The)} still rules {W(land.FarEnd.AtPlace)}.",
                            $"Молва о тебе разошлась по всей округе. Но {W(land.FarEnd.AtPlace)} по-прежнему хозяйничает {W(land.Boss.The)}."),
                        L($"Follow the arrow there. Two of {group} will fight at your side.", $"Следуй за стрелкой. Рядом с тобой будут драться двое из {group}."),
                    });
        }
    }

    /// <summary>A table's rows as the translation table reads them: key, text; quoted where the text holds a comma or a quote.</summary>
    public static string Csv(IEnumerable<(string Key, string Text)> rows)
    {
        // No header row is written, and an empty input gives an empty string.
        var sb = new StringBuilder();
        foreach (var (key, text) in rows)
        {
            // The key is written as it is, with no quoting, so it must not hold a comma or a
            // quote.
            sb.Append(key).Append(',');
            // Inner quotes are doubled and the whole text is wrapped: Go, then "run" becomes "Go,
            // then ""run""". A text with neither character goes out bare.
            if (text.Contains(',') || text.Contains('"')) sb.Append('"').Append(text.Replace("\"", "\"\"")).Append('"');
            else sb.Append(text);
            // A plain line feed on every platform, so the table is the same wherever it is built.
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
