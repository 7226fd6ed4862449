/*
 * Builds the HUD's left and right mirror views, each a dark frame around the bus's mirror texture,
 * and leaves them hidden on the game; without a bus the frames are still made, with no texture.
 */
using System.Numerics;
using Kerbside.Content.Prefabs;
using Kerbside.Game.Gameplay;
using Kerbside.Platform.App;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Content.Scenes;

// The two mirror views at the top of the HUD.
internal static partial class GamePlayCockpit
{
    internal static void BuildMirrors(SceneObject hud, GamePlay game, BusParts? bus)
    {
        SceneObject Mirror(string name, Vector2 position, RenderTarget? texture)
        {
            var frame = UiKit.Node(hud, name, UiKit.Top, position, new Vector2(380, 220));
            frame.AddComponent<Image>(i =>
            {
                i.Color = new Rgba(0.05f, 0.05f, 0.06f);
                i.CornerRadius = 20;
            });
            var view = UiKit.Node(frame, "View", UiKit.Center, Vector2.Zero, new Vector2(350, 190));
            view.AddComponent<Image>(i =>
            {
                i.Texture = texture;
                // A mirror swaps left and right compared with a view rendered towards the back.
                i.FlipX = true;
                i.RaycastTarget = false;
            });
            frame.SetActive(false);
            return frame;
        }

        // Frames 380 wide, centred 500 to each side, leave 310 free either way from the middle;
        // the coin plate reaches 306.
        game.LeftMirror = Mirror("LeftMirror", new Vector2(-500, 230), bus?.LeftMirrorTexture);
        game.RightMirror = Mirror("RightMirror", new Vector2(500, 230), bus?.RightMirrorTexture);
    }
}
