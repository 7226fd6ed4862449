/*
 * Builds the panels that cover play on one canvas and hands each to the GamePlay controller, which
 * holds them in its fields. The panels assembled directly here are switched off once filled, so
 * nothing shows until something activates them. Buttons reach the controller by operation name, so
 * the flow runs from a press to the named GamePlay method. The shipped scene's later steps read
 * ObjText, LevelCompletePanel, LevelFailPanel and AdLoadingPanel from the controller, so this has
 * to run before them.
 */
using System.Numerics;
using Kerbside.Content.Pictures;
using Kerbside.Game.Frontend;
using Kerbside.Game.Gameplay;
using Kerbside.Game.Levels;
using Kerbside.Platform.App;
using Kerbside.Platform.Input;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;
using static Kerbside.Content.Scenes.GamePlaySettings;
using static Kerbside.Content.Scenes.GamePlayWidgets;
namespace Kerbside.Content.Scenes;

// The panels over play: objective, pause, complete, fail, ad and loading.
public static partial class GamePlayScene
{
    private static void BuildPanels(SceneObject canvas, GamePlay game, int level)
    {
        var wide = new Vector2(400, 110);
        // Two of these fit side by side at x -180 and 180: each reaches 160 from its centre, which
        // leaves a gap of 40 between them.
        var half = new Vector2(320, 110);
        Button Action(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Rgba color, Picture icon,
            Behaviour target, string operation) =>
            FaceButton(parent, name, label, anchor, position, size, Face(name + label + "Face", size, color, icon), target, operation, 40);

        var objective = ModalBox(canvas, "ObjectivePanel", new Vector2(1100, 540), "OBJECTIVE", Icons.Flag);
        // Starts empty because the objective is written in during play. In the shipped scene
        // AddTypedObjective copies this label's font size, colour, alignment, weight and wrapping
        // to a typed label and disables this one, so styling set here still decides what the
        // player sees.
        game.ObjText = UiKit.Label(objective, "ObjText", "", 44, UiKit.Center, new Vector2(0, -10), new Vector2(980, 260));
        var gotIt = Action(objective, "GotItbuton", "GOT IT", UiKit.Bottom, new Vector2(0, -44), wide, Faces.Green, Icons.Check, game, nameof(GamePlay.GotitButton));
        game.GotItButton = gotIt.SceneObject;
        objective.AddComponent<FocusOnShow>(f => f.Candidates = [gotIt]);
        objective.SetActive(false);
        game.ObjectivePanel = objective;

        // The dimmer and the box come back separately: buttons go in the box, while the controller
        // gets the dimmer, so hiding it takes the box along.
        var (pause, pauseBox) = DimmedBox(canvas, "PausePanel", new Vector2(640, 640), "PAUSED", Icons.Pause);
        // The three buttons step down by 140 and are 110 high, leaving 30 between them. A fourth
        // at 590 would run past the 640 box.
        var resume = Action(pauseBox, "Resume", "RESUME", UiKit.Top, new Vector2(0, 170), wide, Faces.Green, Icons.Play, game, nameof(GamePlay.Resume));
        resume.IsCancel = true;
        resume.Shortcut = InputAction.Pause;
        var restart = Action(pauseBox, "Restart", "RESTART", UiKit.Top, new Vector2(0, 310), wide, Faces.Blue, Icons.Restart, game, nameof(GamePlay.Restart));
        // With house ads present, AddAdBreaks finds the buttons bound to GamePlay.Home and rebinds
        // them to an ad break; a way home bound under another name would skip it.
        Action(pauseBox, "Home", "HOME", UiKit.Top, new Vector2(0, 450), wide, Faces.Blue, Icons.Home, game, nameof(GamePlay.Home));
        pause.AddComponent<FocusOnShow>(f => f.Candidates = [resume, restart]);
        pause.SetActive(false);
        game.PausePanel = pause;

        var (complete, completeBox) = DimmedBox(canvas, "LevelCompletePanel", new Vector2(1160, 700), "LEVEL COMPLETE", accent: UiKit.GoodColor);
        var reward = Plate(completeBox, "Reward", UiKit.TopRight, new Vector2(-50, 140), new Vector2(660, 130));
        UiKit.Picture(reward, "CoinIcon", Icons.Coin, UiKit.Left, new Vector2(30, 0), new Vector2(100, 100)).RaycastTarget = false;
        // The amount is read from the catalog once, while building. Invariant formatting keeps the
        // player's locale out of it: a reward of 500 reads +500.
        UiKit.Label(reward, "Coins", "+" + LevelCatalog.Get(level).Reward.ToString(System.Globalization.CultureInfo.InvariantCulture), 84, UiKit.Left, new Vector2(150, -4), new Vector2(240, 104), UiKit.AccentColor, TextAlign.Left, bold: true);
        UiKit.Label(reward, "CoinsCaption", "COINS EARNED", 30, UiKit.Right, new Vector2(-30, 0), new Vector2(250, 44), align: TextAlign.Right, bold: true);
        BuildRunResult(completeBox, complete);
        // The last level has no successor, so NEXT is left out, HOME moves from -180 to the centre
        // and becomes the only focus candidate.
        var hasNext = !LevelCatalog.Get(level).IsLast;
        var next = hasNext
            ? Action(completeBox, "NextBtn", "NEXT", UiKit.Bottom, new Vector2(180, -40), half, Faces.Green, Icons.Play, game, nameof(GamePlay.NextBtn))
            : null;
        var home = Action(completeBox, "Home", "HOME", UiKit.Bottom, new Vector2(hasNext ? -180 : 0, -40), half, Faces.Blue, Icons.Home, game, nameof(GamePlay.Home));
        complete.AddComponent<FocusOnShow>(f => f.Candidates = next == null ? [home] : [next, home]);
        complete.SetActive(false);
        game.LevelCompletePanel = complete;

        var (fail, failBox) = DimmedBox(canvas, "LevelFailPanel", new Vector2(800, 500), "LEVEL FAILED", accent: UiKit.DangerColor);
        UiKit.Label(failBox, "Hint", "Have another go!", 40, UiKit.Top, new Vector2(0, 150), new Vector2(700, 60));
        var again = Action(failBox, "Restart", "RESTART", UiKit.Bottom, new Vector2(-180, -60), half, Faces.Red, Icons.Restart, game, nameof(GamePlay.Restart));
        Action(failBox, "Home", "HOME", UiKit.Bottom, new Vector2(180, -60), half, Faces.Blue, Icons.Home, game, nameof(GamePlay.Home));
        fail.AddComponent<FocusOnShow>(f => f.Candidates = [again]);
        fail.SetActive(false);
        game.LevelFailPanel = fail;

        game.SettingPanel = BuildSettings(canvas);

        var ad = UiKit.Dimmer(canvas, "AdLoadingPanel", 0.8f);
        UiKit.Label(ad, "Text", "Loading ad...", 56, UiKit.Center, new Vector2(0, -60), new Vector2(800, 100));
        var closeSize = new Vector2(300, 100);
        // AddAdBreaks looks this child up by the name Close to make it the cancel button; under
        // another name that step is silently skipped.
        FaceButton(ad, "Close", "CLOSE", UiKit.Center, new Vector2(0, 90), closeSize, Face("AdCloseFace", closeSize, Faces.Blue, null), game,
            nameof(GamePlay.AdLoad), 40, Faces.IconPlace.None);
        ad.SetActive(false);
        game.AdLoadingPanel = ad;

        var loading = UiKit.Fill(canvas, "LoadingPanel");
        loading.AddComponent<Image>(i => i.Color = new Rgba(0.05f, 0.07f, 0.12f));
        UiKit.Picture(loading, "Icon", Icons.SteeringWheel, UiKit.Center, new Vector2(0, -290), new Vector2(140, 140), UiKit.AccentColor);
        UiKit.Label(loading, "Title", "KERBSIDE", 110, UiKit.Center, new Vector2(0, -120), new Vector2(1200, 140), UiKit.AccentColor, bold: true);
        UiKit.Label(loading, "Text", "Loading...", 48, UiKit.Center, new Vector2(0, 40), new Vector2(900, 80));
        var bar = UiKit.Node(loading, "Bar", UiKit.Center, new Vector2(0, 140), new Vector2(900, 40));
        bar.AddComponent<Image>(i => { i.Color = new Rgba(0.16f, 0.19f, 0.27f); i.CornerRadius = 20; });
        // Inset by 5 in a bar 40 high, the fill is 30 high, so radius 15 rounds its ends fully and
        // runs parallel to the bar's 20.
        var fill = UiKit.Fill(bar, "Fill", 5).AddComponent<Image>(i => { i.Color = UiKit.AccentColor; i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0; i.CornerRadius = 15; });
        var percent = UiKit.Label(loading, "Percent", "0.0%", 52, UiKit.Center, new Vector2(0, 220), new Vector2(1400, 70), bold: true);
        // Added last because the loader needs both the fill and the percentage label to exist.
        loading.AddComponent<MenuLoader>(l => { l.fill = fill; l.My_text = percent; });
        loading.SetActive(false);
        game.LoadingPanel = loading;
    }
}
