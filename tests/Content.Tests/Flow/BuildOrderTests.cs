/*
 * Checks the order of a build list as plain (index, name) pairs, without loading a scene. Faults
 * holds the rules and returns a message for each breach, so an empty result means the list is
 * sound. The tests feed it the game's own list, the hand-written Complete list, and copies of
 * Complete with scenes moved, removed or added, then look for the expected message.
 */
using Moto.Engine.Core;
using Moto.Game.Foundation;

namespace Moto.Content.Tests.Flow;

/// <summary>The order the scene flow relies on: it moves by build index (+1 next, −1 back) and loads a few scenes by name.</summary>
public class BuildOrderTests
{
    private static readonly string[] SelectionScreens = [SceneNames.ModeSelection, SceneNames.VehicleSelection, SceneNames.LevelSelection];

    private static List<string> Faults(IReadOnlyList<(int Index, string Name)> list)
    {
        var faults = new List<string>();
        // Gives -1 for a missing scene; the rules below rely on that to tell absent from
        // misplaced.
        int Index(string name)
        {
            foreach (var e in list)
                if (e.Name == name) return e.Index;
            return -1;
        }
        if (list.Select(e => e.Index).Distinct().Count() != list.Count) faults.Add("two scenes share an index");
        if (list.Select(e => e.Name).Distinct().Count() != list.Count) faults.Add("two scenes share a name");
        // An empty list stops at the first condition, so Min, which throws on an empty sequence,
        // is not reached.
        if (Index(SceneNames.Splash) != 0 || list.Min(e => e.Index) != 0) faults.Add("the splash is not the first scene");
        if (list.All(e => e.Index != 1)) faults.Add("nothing follows the splash");
        foreach (var byName in new[] { SceneNames.MainMenu, SceneNames.GamePlay, SceneNames.MainMenuHandOver })
            if (Index(byName) < 0) faults.Add($"\"{byName}\" is loaded by name but missing");
        int menu = Index(SceneNames.MainMenu);
        // The three places after the menu are reserved: with the menu at 2, indices 3, 4 and 5 may
        // hold only selection screens.
        foreach (var e in list.Where(e => e.Index > menu && e.Index <= menu + 3 && !SelectionScreens.Contains(e.Name)))
            faults.Add($"\"{e.Name}\" sits among the selection screens");
        // These two may stand in either order, and a missing one (-1) is no fault.
        foreach (var screen in new[] { SceneNames.ModeSelection, SceneNames.VehicleSelection })
            if (Index(screen) is int i && i >= 0 && i != menu + 1 && i != menu + 2) faults.Add($"\"{screen}\" is not right after the main menu");
        if (Index(SceneNames.LevelSelection) is int level && level >= 0 && level != menu + 3) faults.Add("level selection is not the last selection screen");
        return faults;
    }

    private static readonly (int, string)[] Complete =
    [
        (0, SceneNames.Splash), (1, SceneNames.MainMenuHandOver), (2, SceneNames.MainMenu), (3, SceneNames.ModeSelection),
        (4, SceneNames.VehicleSelection), (5, SceneNames.LevelSelection), (6, SceneNames.GamePlay), (7, SceneNames.Store),
    ];

    [Fact]
    public void The_games_build_list_keeps_the_order_the_flow_moves_by()
    {
        Assert.Empty(Faults(BuildList.Scenes.Select(e => (e.Index, e.Name)).ToList()));
        Assert.Empty(Faults(Complete));
        // Mode and vehicle selection swapped, 4 and 3, must pass as well.
        Assert.Empty(Faults(Complete.Select(e => e.Item2 == SceneNames.ModeSelection ? (4, e.Item2) : e.Item2 == SceneNames.VehicleSelection ? (3, e.Item2) : e).ToList()));
    }

    [Theory]
    [InlineData(SceneNames.Splash, 9, "the splash is not the first scene")]
    [InlineData(SceneNames.GamePlay, 3, "two scenes share an index")]
    [InlineData(SceneNames.LevelSelection, 8, "level selection is not the last selection screen")]
    [InlineData(SceneNames.ModeSelection, 5, "\"03_ModeSelection\" is not right after the main menu")]
    [InlineData(SceneNames.MainMenuHandOver, 99, "nothing follows the splash")]
    public void Each_rule_catches_a_list_that_breaks_it(string moved, int to, string fault)
    {
        // Moves one scene. GamePlay to 3, for example, collides with mode selection there.
        var list = Complete.Select(e => e.Item2 == moved ? (to, e.Item2) : e).ToList();
        // Gameplay fills the vacated index 5. That adds a second fault, which is why the check
        // below is Contains and not an exact match.
        if (moved == SceneNames.LevelSelection) list = list.Select(e => e.Item2 == SceneNames.GamePlay ? (5, e.Item2) : e).ToList();
        // Level selection takes index 3 in exchange, so no two scenes share an index.
        if (moved == SceneNames.ModeSelection) list = list.Select(e => e.Item2 == SceneNames.LevelSelection ? (3, e.Item2) : e).ToList();
        Assert.Contains(fault, Faults(list));
    }

    [Fact]
    public void A_scene_loaded_by_name_must_be_in_the_list_and_nothing_else_may_sit_among_the_selection_screens()
    {
        Assert.Contains("\"05_GamePlay\" is loaded by name but missing", Faults(Complete.Where(e => e.Item2 != SceneNames.GamePlay).ToList()));
        // Vehicle selection makes room at 4 for the stranger, keeping the indices distinct.
        var crowded = Complete.Select(e => e.Item2 == SceneNames.VehicleSelection ? (10, e.Item2) : e).Append((4, "Extras")).ToList();
        Assert.Contains("\"Extras\" sits among the selection screens", Faults(crowded));
    }
}
