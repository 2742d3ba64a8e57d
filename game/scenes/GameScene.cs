using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Physics;
using Pelloran.Engine.Rendering;
using Pelloran.Engine.UI;
using Pelloran.Game.Assets;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;
using Pelloran.Game.Games.Common;

namespace Pelloran.Game.Scenes;

/// <summary>
/// The game scene: the camera over the table, the lights, the ground the cards fall on, the two card
/// banks, the table models, the variant templates and the game-over picture.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";

    /// <summary>The point of the table the camera looks at: the middle of the layouts, a little toward the player.</summary>
    public static readonly Vector3 CameraTarget = new(20.45f, 0, 14f);

    /// <summary>How far the camera looks down (90 is straight down) and how far it stands from its target.</summary>
    public const float CameraTilt = 60f;
    public const float CameraDistance = 20f;

    /// <summary>Vertical field of view: at 16:9 the Klondike layout, long columns included, fits with a margin.</summary>
    public const float CameraFieldOfView = 55f;

    /// <summary>The game-over picture in the middle of a 1280 by 720 screen.</summary>
    private static readonly Vector2 GameOverPictureSize = new(840, 420);

    private static Texture[]? gameOverPictures;

    static GameScene()
    {
        ClassWideState.Register(() => gameOverPictures = null);
    }

    public static void Build(Runtime runtime)
    {
        var cameraControl = BuildCamera(runtime);
        cameraControl.sceneLight = MainLight.Build(runtime, new Vector3(55, -25, 0), 0.65f);
        var spot = BuildSpotLight(runtime);
        BuildGround(runtime);
        BuildBank(runtime, Cards.NormalBankName, mobile: false);
        BuildBank(runtime, Cards.MobileBankName, mobile: true);

        var controller = new GameObject(runtime, "GameController").AddComponent<GameController>();
        controller.Tables = TableModels.BuildAll(runtime, mobile: false);
        controller.TablesMobile = TableModels.BuildAll(runtime, mobile: true);
        controller.thelight = spot;

        BuildGameOver(runtime);
        TabBar.BuildGame(runtime);
    }

    private static CameraControl BuildCamera(Runtime runtime)
    {
        var target = new GameObject(runtime, "Camera Target");
        target.Transform.Position = CameraTarget;

        var obj = new GameObject(runtime, "Main Camera");
        var camera = obj.AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = CameraFieldOfView;
        camera.NearClip = 0.5f;
        camera.FarClip = 200f;
        camera.BackgroundColor = new Color(0.06f, 0.07f, 0.08f);
        // Stand back from the target along the view, on the player's side of the table.
        var rotation = Euler.ToQuaternion(new Vector3(CameraTilt, 0, 0));
        obj.Transform.Rotation = rotation;
        obj.Transform.Position = CameraTarget + Vector3.Transform(new Vector3(0, 0, -CameraDistance), rotation);
        var control = obj.AddComponent<CameraControl>();
        control.target = target.Transform;
        return control;
    }

    /// <summary>The spot over the table, hidden until the game controller switches it on.</summary>
    private static Light BuildSpotLight(Runtime runtime)
    {
        var obj = new GameObject(runtime, "Spot Light");
        obj.Transform.Position = new Vector3(TableModels.Centre.X, 28f, TableModels.Centre.Z);
        obj.Transform.EulerAngles = new Vector3(90, 0, 0);
        var light = obj.AddComponent<Light>();
        light.Type = LightType.Spot;
        light.Color = new Color(1f, 0.95f, 0.85f);
        // With the main light and the ambient it must stay under full white at the table's centre, or the
        // red backs lose their pattern and the ivory faces read as plain white.
        light.Intensity = 0.45f;
        light.SpotAngle = 40f;
        light.Range = 60f;
        obj.SetActive(false);
        return light;
    }

    /// <summary>
    /// What the cards land on, table model or not: a wide dark slab whose top is y = 0. It has no
    /// rigid body, so it never moves.
    /// </summary>
    private static readonly Vector3 GroundSize = new(240, 1, 240);

    // One mesh for every new game: each one would otherwise be uploaded to the graphics card again.
    private static readonly Lazy<Mesh> GroundMesh = new(() => Mesh.Box("Ground", GroundSize));

    private static void BuildGround(Runtime runtime)
    {
        var size = GroundSize;
        var obj = new GameObject(runtime, "Ground");
        obj.Transform.Position = new Vector3(TableModels.Centre.X, -size.Y / 2, TableModels.Centre.Z);
        var collider = obj.AddComponent<BoxCollider>();
        collider.Size = size;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = GroundMesh.Value;
        renderer.Materials = new Material?[] { new Material("Ground") { Color = new Color(0.13f, 0.13f, 0.14f), Glossiness = 0f } };
        renderer.CastShadows = false;
    }

    private static void BuildBank(Runtime runtime, string name, bool mobile)
    {
        var bank = new GameObject(runtime, name).AddComponent<Cards>();
        CardMaterials.Fill(bank, mobile);
    }

    private static void BuildGameOver(Runtime runtime)
    {
        var canvasObj = new GameObject(runtime, "Canvas");
        canvasObj.AddComponent<Canvas>();

        var imageObj = new GameObject(runtime, "Game Over Image");
        imageObj.Transform.SetParent(canvasObj.Transform, false);
        imageObj.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, GameOverPictureSize);
        var image = imageObj.AddComponent<RawImage>();
        // A picture over the table: it must never take the pointer from the tab bar or the cards.
        image.RaycastTarget = false;

        var gameOver = canvasObj.AddComponent<GameOver>();
        gameOver.rawImage = image;
        gameOver.gameOverImgs = GameOverPictures();
    }

    /// <summary>The won game's picture in a language (<see cref="UISettings.LanguageNames"/>' order), or null for none.</summary>
    public static Texture? GameOverPicture(int language)
    {
        var pictures = GameOverPictures();
        return language >= 0 && language < pictures.Length ? pictures[language] : null;
    }

    /// <summary>One picture per language, drawn the first time it is shown or readied, and kept for the run.</summary>
    private static Texture[] GameOverPictures()
    {
        if (gameOverPictures != null) return gameOverPictures;
        var pictures = new Texture[UISettings.LanguageNames.Count];
        for (int i = 0; i < pictures.Length; i++)
        {
            int language = i;
            pictures[i] = new Texture($"Game Over {UISettings.LanguageNames[i]}", () => GameOverArt.Picture(language));
        }
        return gameOverPictures = pictures;
    }
}
