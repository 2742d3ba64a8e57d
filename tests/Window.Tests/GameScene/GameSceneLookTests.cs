using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;
using Pelloran.Engine.UI;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;
using Pelloran.Window.Tests.Support;
using Raylib_cs;
using Pelloran.Game.Games.Common;

namespace Pelloran.Window.Tests.GameSceneLook;

/// <summary>
/// The game scene as the player sees it: a picture of the sample cards on the lit table for every card
/// set, normal and mobile, and one with the faster rendering. The pictures are kept in the shots folder
/// for a person to look at; these tests check them for what a fault in drawing would spoil: a face
/// mirrored or swapped with the back, the wrong set or bank drawn, the spot light missing, shadows
/// missing, or shadows drawn when they are switched off.
/// </summary>
public sealed class GameSceneLookTests
{
    private static readonly bool[] BothBanks = { false, true };

    private static string ShotName(int set, bool mobile) => $"game-set{set + 1}{(mobile ? "-mobile" : "")}";

    [WindowFact]
    public void Every_card_set_shows_its_own_upright_faces_and_backs_on_the_lit_table()
    {
        using var stage = new GameSceneStage();
        var shots = new Dictionary<(int Set, bool Mobile), Shot>();
        for (int set = 0; set < UISettings.CardSetCount; set++)
            foreach (bool mobile in BothBanks)
                shots[(set, mobile)] = stage.Shoot(ShotName(set, mobile), set, mobile);

        foreach (var ((set, mobile), shot) in shots)
        {
            var face = shot.NearestFaceUp;
            var faceTexture = shot.FaceTexture(face);
            var (suite, number) = Shot.Identity(face);

            // The corner index is where the picture puts it: read the other way round, the top strip no longer matches.
            double upright = shot.Match(face, true, faceTexture, PicturePart.Top);
            double mirrored = shot.Match(face, true, faceTexture, PicturePart.Top, mirrored: true);
            Assert.True(upright > 0.75 && upright > mirrored + 0.1,
                $"{shot.Name}: the face of {face.Name} does not show as drawn (match {upright:0.00}, mirrored {mirrored:0.00})");

            // Face up shows the face, face down the back.
            double faceAsBack = shot.Match(face, true, shot.BackTexture, PicturePart.Whole);
            Assert.True(shot.Match(face, true, faceTexture, PicturePart.Whole) > faceAsBack + 0.3,
                $"{shot.Name}: {face.Name} lies face up but does not show its face");
            var stock = shot.StockTop;
            var (stockSuite, stockNumber) = Shot.Identity(stock);
            double back = shot.Match(stock, false, shot.BackTexture, PicturePart.Whole);
            double backAsFace = shot.Match(stock, false, shot.Bank.Face(set, stockSuite, stockNumber).MainTexture!.Image, PicturePart.Whole);
            Assert.True(back > 0.5 && back > backAsFace + 0.3,
                $"{shot.Name}: the face-down stock does not show the back (match {back:0.00}, its face {backAsFace:0.00})");

            // Its own set and bank: no other set's face of that card matches better, and the other bank's matches far worse.
            double own = shot.Match(face, true, faceTexture, PicturePart.Whole);
            for (int other = 0; other < UISettings.CardSetCount; other++)
            {
                double otherSet = shot.Match(face, true, Bank(stage, mobile).Face(other, suite, number).MainTexture!.Image, PicturePart.Whole);
                Assert.True(own >= otherSet - 0.02, $"{shot.Name}: the face matches set {other + 1} ({otherSet:0.00}) better than its own ({own:0.00})");
            }
            double otherBank = shot.Match(face, true, Bank(stage, !mobile).Face(set, suite, number).MainTexture!.Image, PicturePart.Whole);
            Assert.True(own > otherBank + 0.3, $"{shot.Name}: the face matches the other bank's ({otherBank:0.00}) nearly as well as its own ({own:0.00})");

            // The spot light is on: the cloth under it is well brighter than the cloth out by the rim.
            double pool = shot.Image.BrightnessAround(OnTable(shot, new Vector3(17f, 0, 10f)), 6);
            double rim = shot.Image.BrightnessAround(OnTable(shot, new Vector3(9f, 0, 6.5f)), 6);
            Assert.True(pool > rim * 1.15, $"{shot.Name}: no pool of light on the table (under the spot {pool:0}, by the rim {rim:0})");
        }

        // Six distinct backs in each bank.
        foreach (bool mobile in BothBanks)
        {
            for (int a = 0; a < UISettings.CardSetCount; a++)
            {
                for (int b = a + 1; b < UISettings.CardSetCount; b++)
                {
                    var (ra, ga, ba) = shots[(a, mobile)].MeanColour(shots[(a, mobile)].StockTop, false);
                    var (rb, gb, bb) = shots[(b, mobile)].MeanColour(shots[(b, mobile)].StockTop, false);
                    double distance = Math.Sqrt((ra - rb) * (ra - rb) + (ga - gb) * (ga - gb) + (ba - bb) * (ba - bb));
                    Assert.True(distance > 20, $"the backs of sets {a + 1} and {b + 1}{(mobile ? " (mobile)" : "")} look alike");
                }
            }
        }
    }

    [WindowFact]
    public void The_held_card_throws_a_shadow_on_the_cloth_and_the_faster_rendering_drops_it()
    {
        using var stage = new GameSceneStage();
        var shadowed = stage.Shoot("game-set1-shadows", 0, false);
        var faster = stage.Shoot("game-set1-faster", 0, false, fasterRender: true);
        Assert.True(shadowed.Shadowed, "no shadow pass with shadows on");
        Assert.False(faster.Shadowed, "a shadow pass with the faster rendering on");

        var light = stage.Runtime.ComponentsOf<Light>().First(l => l.Type == LightType.Directional);
        var along = Vector3.Normalize(light.Transform.Forward);
        Assert.True(shadowed.HeldShadowPoints(along).Count >= 10, "the held card's shadow falls where the camera cannot see it");

        // Cloth where the held card's shadow falls, and open cloth as far beyond the spot's middle as the
        // card lies before it, where the spot lights it the same.
        var open = new Vector3(0, 0, 2 * (Pelloran.Game.Scenes.TableModels.Centre.Z - GameSceneStage.HeldCardAt.Z));
        double inShadow = shadowed.HeldShadowBrightness(along), sameSpotFaster = faster.HeldShadowBrightness(along);
        double openShadowed = shadowed.HeldShadowBrightness(along, open), openFaster = faster.HeldShadowBrightness(along, open);
        Assert.True(inShadow < sameSpotFaster * 0.88,
            $"no shadow under the held card: {inShadow:0} with shadows, {sameSpotFaster:0} without");
        Assert.True(Math.Abs(sameSpotFaster - openFaster) < openFaster * 0.04,
            $"the faster rendering still darkens the cloth under the held card: {sameSpotFaster:0} against open cloth {openFaster:0}");
        Assert.True(Math.Abs(openShadowed - openFaster) < openFaster * 0.03,
            $"the shadows darken open cloth too: {openShadowed:0} with shadows, {openFaster:0} without");
    }

    [WindowFact]
    public void A_still_game_scene_is_not_drawn_again_until_a_widget_changes()
    {
        using var stage = new GameSceneStage();
        stage.Shoot("game-still", 0, false);
        var host = stage.Window.Host;
        long drawn = host.DrawnFrames;
        stage.Window.Frames(20);
        Assert.Equal(drawn, host.DrawnFrames);

        // A caption changes: drawn once, then still again.
        var caption = stage.Runtime.ComponentsOf<Label>().First(l => l.IsVisible && !string.IsNullOrEmpty(l.Text));
        caption.Text += "!";
        stage.Window.Frames(1);
        Assert.True(host.LastFrameDrawn, $"a changed caption (\"{caption.Text}\") was not drawn");
        stage.Window.Frames(3);
        drawn = host.DrawnFrames;
        stage.Window.Frames(5);
        Assert.Equal(drawn, host.DrawnFrames);

        // The pointer comes over a button: its highlight fades in over a few frames, then the picture stands.
        var button = stage.Runtime.ComponentsOf<Button>().First(b => b.IsInteractable);
        var at = stage.Runtime.Ui.ScreenRectOf(button).Center;
        var window = Raylib.GetWindowPosition();
        Desktop.Xdotool("mousemove", ((int)(window.X + at.X)).ToString(), ((int)(window.Y + GameSceneStage.Height - at.Y)).ToString());
        Assert.True(stage.Window.FramesUntil(() => stage.Runtime.Ui.HoveredControl == button), "the pointer never reached the button");
        long beforeFade = host.DrawnFrames;
        stage.Window.Frames(15);
        Assert.True(host.DrawnFrames > beforeFade, "the button's highlight was never drawn");
        drawn = host.DrawnFrames;
        stage.Window.Frames(10);
        Assert.Equal(drawn, host.DrawnFrames);
    }

    [WindowFact]
    public void A_face_goes_up_to_the_graphics_card_when_it_first_turns_up_and_leaves_main_memory_then()
    {
        using var stage = new GameSceneStage();
        var shot = stage.Shoot("game-faces-on-demand", 0, false);
        var up = shot.Cards.Where(Shot.IsFaceUp).Select(c => shot.Bank.Face(0, Shot.Identity(c).Suite, Shot.Identity(c).Number)).ToHashSet();
        var down = shot.Cards.Where(c => !Shot.IsFaceUp(c)).Select(c => shot.Bank.Face(0, Shot.Identity(c).Suite, Shot.Identity(c).Number))
            .Where(f => !up.Contains(f)).ToList();
        Assert.NotEmpty(down);
        Assert.All(up.Append(shot.Bank.Back(0)), m => Assert.True(m.MainTexture!.BackendHandle != null && !m.MainTexture.IsMade,
            $"{m.Name}: shown, so on the graphics card and out of main memory"));
        Assert.All(down, m => Assert.True(m.MainTexture!.BackendHandle == null && !m.MainTexture.IsMade,
            $"{m.Name}: never seen, yet made"));

        // Turned face up, a card's face is drawn, uploaded and let go within the frame, and shows.
        var card = shot.Cards.First(c => !Shot.IsFaceUp(c) && down.Contains(shot.Bank.Face(0, Shot.Identity(c).Suite, Shot.Identity(c).Number)));
        card.Transform.Rotate(Vector3.UnitY, 180, Space.Self);
        card.Transform.Position += new Vector3(0, 0, -9f);
        stage.Window.Frames(1);
        var face = shot.Bank.Face(0, Shot.Identity(card).Suite, Shot.Identity(card).Number).MainTexture!;
        Assert.True(face.BackendHandle != null && !face.IsMade, "the turned card's face was not uploaded and let go");
        var path = Path.Combine(stage.Folder, "game-faces-turned.png");
        stage.Window.Host.SaveScreenshot(path);
        var turned = shot with { Image = ScreenImage.Load(path) };
        double match = turned.Match(card, true, face.Image, PicturePart.Whole);
        Assert.True(match > 0.75, $"the turned card does not show its face (match {match:0.00})");
    }

    private static Cards Bank(GameSceneStage stage, bool mobile) =>
        stage.Runtime.Find(mobile ? Cards.MobileBankName : Cards.NormalBankName)!.GetComponent<Cards>()!;

    private static Vector3 OnTable(Shot shot, Vector3 world)
    {
        var s = shot.OnScreen(world);
        Assert.True(s.X > 10 && s.X < shot.Image.Width - 10 && s.Y > 10 && s.Y < shot.Image.Height - 80,
            $"{world} is off the screen at {s}");
        return s;
    }
}
