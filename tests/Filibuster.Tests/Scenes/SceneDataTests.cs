/*
 * Builds each scene the desktop program names and fails when a public reference field of a game
 * component is null. The theory takes its cases from Scenes; each case seeds a store, loads one
 * scene, steps it three frames and passes every behaviour found to Check. Check reads the fields
 * by reflection and adds each gap to a shared list, so one failure reports all the gaps of a
 * scene.
 */
using System.Collections;
using System.Reflection;
using Filibuster.Platform;
using Filibuster.Platform.Core;
using Filibuster.Platform.Storage;
using Filibuster.Simulation;

namespace Filibuster.Tests.Scenes;

/// <summary>Every scene the game registers, built headless: the scene data its components are given is all there.</summary>
public class SceneDataTests
{
    /// <summary>Public references a scene may leave empty, each with the reason it is allowed to.</summary>
    static readonly Dictionary<string, string> Optional = new()
    {
        ["ScreenNavigator.back"] = "a screen with no way back (the fight) has none; Esc then does nothing",
        ["ScreenNavigator.first"] = "the first shown button takes the focus when none is named",
        ["FocusScope.back"] = "a panel without its own back uses the screen's",
        ["FocusScope.first"] = "the first shown button of the panel takes the focus when none is named",
        ["OnOffSwitch.onClick"] = "only a switch whose screen keeps the state itself listens to clicks",
        ["CountdownNotice.onFinished"] = "a notice may just time itself out",
        ["BackGroundMusic.menu"] = "a menu opened before its music is made (a first launch without the video) gets the clip when it is ready",
        ["CharacterMovement.UstinWep"] = "a fighter's held weapon: only the fighters whose special is a held weapon have one",
        ["CharacterMovement.TobrellWep"] = "the flashing pistol: only its one fighter carries it",
        ["CharacterMovement.GunFire"] = "the pistol's flash: only the fighter with the flashing pistol has one",
        ["CharacterMovement.ElmondWep"] = "the plain pistol: only its one fighter carries it",
        ["CharacterMovement.WendrelWeps"] = "the two looks of a thrown prop: only a fighter whose projectile changes looks has them",
        ["CharacterMovement.FennickWep"] = "a weapon of the fighter controller that no fighter of the roster carries; its operations do nothing without it",
        ["CharacterMovement.DrummelWep"] = "a weapon of the fighter controller that no fighter of the roster carries; its operations do nothing without it",
        ["CharacterMovement.pemblyHitEffect"] = "an effect of the fighter controller that no fighter of the roster uses",
        ["CharacterMovement.tamselHitEffect"] = "an effect of the fighter controller that no fighter of the roster uses",
        ["CharacterMovement.sabrelEffect"] = "an effect of the fighter controller that no fighter of the roster uses",
    };

    /// <summary>
    /// Reads the names from the program itself, so a scene added there is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var name in Filibuster.Desktop.Program.SceneNames()) data.Add(name);
        return data;
    }

    [Theory, MemberData(nameof(Scenes))]
    public void No_public_scene_data_of_the_games_components_is_left_unset(string scene)
    {
        var store = new MemoryKeyValueStore();
        // The fight as a plain launch asks for it, so its fighters are there to be checked too.
        new FightSetup { fighter = 6, opponent = 14 }.WriteKeys(store);
        // The ladder lays itself out for a party; without one it sends the player back to the menu's party choice.
        store.SetString(Filibuster.State.Keys.Party, Filibuster.State.Values.Democratic);
        var host = new HeadlessHost(new HeadlessOptions { Store = store });
        Filibuster.Desktop.Program.RegisterScenes(host.Engine);
        host.Load(scene);
        // Fields that components fill in during their first frames count as set, since the check
        // comes after these steps.
        host.Step(3);

        var unset = new List<string>();
        foreach (var root in host.Engine.AllRoots())
            foreach (var c in root.GetComponentsInChildren<Behaviour>())
                Check(c, unset);
        // Distinct folds together equal lines, which arise when several objects of the same name
        // lack the same field.
        Assert.True(unset.Count == 0, $"scene '{scene}' leaves unset: {string.Join(", ", unset.Distinct())}");
        Assert.Empty(host.Log.Errors);
    }

    static void Check(Behaviour c, List<string> unset)
    {
        var type = c.GetType();
        // Skips components defined in the platform's own assembly; only the game's are checked.
        if (type.Assembly == typeof(Behaviour).Assembly) return;
        // Inherited public fields are included, but the key uses the component's actual type, so a
        // subclass needs entries in Optional under its own name.
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Value types are never null references; nullable ones are skipped here too.
            if (f.FieldType.IsValueType) continue;
            var key = $"{type.Name}.{f.Name}";
            // Excuses the whole field, including empty places inside an array.
            if (Optional.ContainsKey(key)) continue;
            var value = f.GetValue(c);
            // The value is held as object, so this is a plain reference test and no operator of
            // the field's type takes part.
            if (value == null) { unset.Add($"{key} on '{c.name}'"); continue; }
            // Only arrays are looked into: a null third element is reported as "Type.field[2]". An
            // array of length zero passes, and other lists are checked only for being there.
            if (value is IList list && f.FieldType.IsArray)
                for (var i = 0; i < list.Count; i++)
                    if (list[i] == null) unset.Add($"{key}[{i}] on '{c.name}'");
        }
    }
}
