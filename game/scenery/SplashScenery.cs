using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Physics;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Scenes;

namespace Pelloran.Game.Scenery;

/// <summary>
/// The start-up screen's 3D stage: a black mirror floor, the maker's tiled logo hanging in front of the
/// flying camera, the product's title standing on the floor in solid gold letters that light up and turn
/// under the pointer, the four suits spinning above them with their mirror images below the floor, and a
/// chrome ball that holds a picture of its surroundings.
/// </summary>
public static class SplashScenery
{
    public static readonly Color Stage = new(0.05f, 0.06f, 0.08f);

    public static readonly Vector3 MakerLogoCentre = new(0f, 1.45f, 0.9f);
    public static readonly Vector3 TitleCentre = new(0f, 0.24f, 0.2f);
    /// <summary>Where the ball is let go, a little above the top of its stand.</summary>
    public static readonly Vector3 BallCentre = new(0f, 0.84f, 1.8f);

    private const float StandHeight = 0.5f;
    private static readonly Vector3 StandSize = new(0.26f, StandHeight, 0.26f);

    private const float TileSize = 0.2f;
    private const float TileDepth = 0.1f;
    private const int LetterCapCells = 64;
    private const float LetterCapHeight = 0.36f;
    private const float LetterDepth = 0.09f;
    private const float SuitHeight = 0.26f;
    private const int SuitCells = 56;

    private static readonly Color Gold = new(0.93f, 0.74f, 0.32f);
    private static readonly Color Ivory = new(0.93f, 0.9f, 0.82f);
    private static readonly Color SuitRed = new(0.82f, 0.13f, 0.16f);

    // The shapes and the logo's picture depend only on the fonts: made once per run, by the first build or,
    // while the window opens, on a worker (Prepare); a build that comes while the worker is at it waits for it.
    private static readonly Lazy<Shapes> Made = new(MakeShapes, LazyThreadSafetyMode.ExecutionAndPublication);

    // The logo's texture drawn with the shapes, for the first build to take: not kept past that stage, so that
    // once the start-up screen is gone its texture goes with it; a later visit draws it again.
    private static Texture? logoMade;

    /// <summary>What the stage is made of that takes time to make: every mesh and the letters' outlines.</summary>
    private sealed record Shapes(
        Mesh Floor,
        Mesh[,] Tiles,
        (InkGrid Grid, Mesh Mesh)[] Letters,
        (InkGrid Grid, Mesh Mesh)[] Suits,
        Mesh Stand,
        Mesh Ball);

    /// <summary>
    /// Makes the stage's shapes and draws the logo now, on the calling thread, so that the first build finds
    /// them made. Safe on a worker: it touches no runtime and no graphics.
    /// </summary>
    public static void Prepare() => _ = Made.Value;

    private static Shapes MakeShapes()
    {
        var tiles = new Mesh[MakerLogoArt.Rows, MakerLogoArt.Columns];
        for (int row = 0; row < MakerLogoArt.Rows; row++)
        {
            for (int column = 0; column < MakerLogoArt.Columns; column++)
            {
                var uvMin = new Vector2((float)column / MakerLogoArt.Columns, (float)row / MakerLogoArt.Rows);
                var uvMax = new Vector2((float)(column + 1) / MakerLogoArt.Columns, (float)(row + 1) / MakerLogoArt.Rows);
                tiles[row, column] = SceneryMeshes.Tile($"Logo Tile {row}-{column}", new Vector3(TileSize, TileSize, TileDepth), uvMin, uvMax, MakerLogoArt.EdgeUv);
            }
        }

        var logo = new Texture("Maker Logo", MakerLogoArt.Picture);
        // Drawn here, with the smaller levels its upload needs, rather than in the first frame; it can still be
        // drawn again once the window holds its copy.
        logo.PrepareLevels();
        logoMade = logo;

        // A letter that comes twice shares its mesh.
        var letterMeshes = new Dictionary<char, (InkGrid, Mesh)>();
        string title = Scenes.SplashScene.TitleText;
        var letters = new (InkGrid, Mesh)[title.Length];
        float cell = LetterCapHeight / LetterCapCells;
        for (int i = 0; i < title.Length; i++)
        {
            char ch = title[i];
            if (!letterMeshes.TryGetValue(ch, out var made))
            {
                var grid = InkGrid.Letter(ch.ToString(), LetterCapCells);
                made = (grid, SceneryMeshes.Extrude($"Letter {ch}", grid.Cells, cell, LetterDepth, grid.PenColumn + grid.InkMiddle, grid.BaselineRow));
                letterMeshes[ch] = made;
            }
            letters[i] = made;
        }

        var suits = new (InkGrid, Mesh)[4];
        float suitCell = SuitHeight / SuitCells;
        for (int suite = 1; suite <= 4; suite++)
        {
            var grid = InkGrid.Suit(suite, SuitCells);
            suits[suite - 1] = (grid, SceneryMeshes.Extrude($"Suit {suite}", grid.Cells, suitCell, 0.07f, grid.Cells.GetLength(1) / 2f, grid.BaselineRow));
        }

        return new Shapes(
            Mesh.Plane("Mirror Floor", 16f, 16f),
            tiles,
            letters,
            suits,
            Mesh.Box("Ball Stand", StandSize),
            SceneryMeshes.Ball("Chrome Ball", 0.3f));
    }

    /// <summary>Builds the stage; returns the camera's flight controller.</summary>
    public static RandomCamera Build(Runtime runtime)
    {
        var shapes = Made.Value;
        var lens = new GameObject(runtime, "Main Camera");
        var camera = lens.AddComponent<Camera>();
        camera.IsMain = true;
        camera.BackgroundColor = Stage;
        camera.FieldOfView = 60f;
        camera.NearClip = 0.05f;
        camera.FarClip = 60f;
        lens.Transform.Position = RandomCamera.StartPoint;

        MainLight.Build(runtime, new Vector3(52f, -24f, 0f), 0.95f);
        var fill = new GameObject(runtime, "Fill Light").AddComponent<Light>();
        fill.Transform.EulerAngles = new Vector3(20f, 150f, 0f);
        fill.Color = new Color(0.55f, 0.62f, 0.8f);
        fill.Intensity = 0.35f;

        BuildFloor(runtime, shapes);
        var (makerLogo, cubes, games) = BuildMakerLogo(runtime, shapes);
        var title = BuildTitle(runtime, shapes);
        BuildSuits(runtime, shapes);
        BuildBall(runtime, shapes);

        var target = new GameObject(runtime, "Camera Target");
        var flight = lens.AddComponent<RandomCamera>();
        flight._target = target.Transform;
        flight.tamblorLogo = makerLogo;
        flight.gameLogo = title;
        flight.cubes = cubes;
        flight.games = games;
        return flight;
    }

    private static void BuildFloor(Runtime runtime, Shapes shapes)
    {
        var floor = new GameObject(runtime, "Mirror Floor");
        var renderer = floor.AddComponent<MeshRenderer>();
        renderer.Mesh = shapes.Floor;
        var material = new Material("Mirror Floor")
        {
            Color = new Color(0.06f, 0.07f, 0.1f, 0.7f),
            Glossiness = 0.85f,
            Transparent = true,
        };
        material.SetFloat(MaterialProperties.Reflectivity, 0.55f);
        // The slot the mirror fills with its picture.
        material.SetRenderTexture(MaterialProperties.ReflectionTexture, null);
        renderer.Materials = new Material?[] { material };
        renderer.CastShadows = false;
        var ground = floor.AddComponent<BoxCollider>();
        ground.Size = new Vector3(16f, 0.2f, 16f);
        ground.Center = new Vector3(0f, -0.1f, 0f);
        ground.Pickable = false;
        floor.AddComponent<MirrorReflection>();
    }

    private static (Transform Logo, Transform Cubes, Transform Games) BuildMakerLogo(Runtime runtime, Shapes shapes)
    {
        var logo = new GameObject(runtime, "Maker Logo");
        logo.Transform.Position = MakerLogoCentre;
        var cubes = new GameObject(runtime, "Cubes");
        cubes.Transform.SetParent(logo.Transform, false);
        var games = new GameObject(runtime, "Games");
        games.Transform.SetParent(logo.Transform, false);

        var logoPicture = Interlocked.Exchange(ref logoMade, null) ?? new Texture("Maker Logo", MakerLogoArt.Picture);
        var material = new Material("Maker Logo") { MainTexture = logoPicture, Glossiness = 0.55f };
        for (int row = 0; row < MakerLogoArt.Rows; row++)
        {
            for (int column = 0; column < MakerLogoArt.Columns; column++)
            {
                var group = row == MakerLogoArt.Rows - 1 ? games : cubes;
                var tile = new GameObject(runtime, $"Logo Tile {row}-{column}");
                tile.Transform.SetParent(group.Transform, false);
                tile.Transform.LocalPosition = new Vector3(
                    (column - (MakerLogoArt.Columns - 1) / 2f) * TileSize,
                    ((MakerLogoArt.Rows - 1) / 2f - row) * TileSize,
                    0f);
                var renderer = tile.AddComponent<MeshRenderer>();
                renderer.Mesh = shapes.Tiles[row, column];
                renderer.Materials = new Material?[] { material };
                var box = tile.AddComponent<BoxCollider>();
                box.Size = new Vector3(TileSize, TileSize, TileDepth);
                box.Pickable = false;
                var body = tile.AddComponent<Rigidbody>();
                body.IsKinematic = true;
                body.Mass = 0.4f;
            }
        }
        return (logo.Transform, cubes.Transform, games.Transform);
    }

    private static Transform BuildTitle(Runtime runtime, Shapes shapes)
    {
        string text = Scenes.SplashScene.TitleText;
        var title = new GameObject(runtime, "Title");
        title.Transform.Position = TitleCentre;
        float cell = LetterCapHeight / LetterCapCells;
        float width = shapes.Letters.Sum(l => l.Grid.Advance) * cell;
        float pen = -width / 2;
        float baseline = -TitleCentre.Y + 0.02f;
        for (int i = 0; i < text.Length; i++)
        {
            var (grid, mesh) = shapes.Letters[i];
            var letter = new GameObject(runtime, $"Letter {text[i]}");
            letter.Transform.SetParent(title.Transform, false);
            letter.Transform.LocalPosition = new Vector3(pen + grid.InkMiddle * cell, baseline, 0f);
            var renderer = letter.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            // Each letter lights up alone, so each has a material of its own.
            renderer.Materials = new Material?[] { new Material($"Letter {text[i]}") { Color = Gold, Glossiness = 0.8f } };
            var bounds = renderer.Mesh;
            var hover = letter.AddComponent<BoxCollider>();
            hover.Size = bounds.BoundsMax - bounds.BoundsMin;
            hover.Center = (bounds.BoundsMax + bounds.BoundsMin) / 2;
            letter.AddComponent<LetterAnimation>();
            pen += grid.Advance * cell;
        }
        return title.Transform;
    }

    private static void BuildSuits(Runtime runtime, Shapes shapes)
    {
        var places = new[] { new Vector3(-1.3f, 0.78f, 0.5f), new Vector3(-0.75f, 0.98f, 0.55f), new Vector3(0.75f, 0.98f, 0.55f), new Vector3(1.3f, 0.78f, 0.5f) };
        for (int suite = 1; suite <= 4; suite++)
        {
            var mesh = shapes.Suits[suite - 1].Mesh;
            var material = new Material($"Suit {suite}") { Color = suite is 2 or 4 ? SuitRed : Ivory, Glossiness = 0.7f };

            var spinner = new GameObject(runtime, $"Spinning Suit {suite}");
            // The planar mirror leaves these out; their mirrored copies below the floor stand in.
            spinner.Layer = MirrorReflection.UnreflectedLayer;
            spinner.Transform.Position = places[suite - 1];
            spinner.Transform.EulerAngles = new Vector3(0f, 40f * suite, 0f);
            var renderer = spinner.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Materials = new Material?[] { material };
            renderer.CastShadows = false;
            spinner.AddComponent<Rotatey>();

            var copy = new GameObject(runtime, $"Mirrored Suit {suite}");
            copy.Layer = MirrorReflection.UnreflectedLayer;
            // Flipped by its scale, the copy is the true mirror image, not the source turned over.
            copy.Transform.LocalScale = new Vector3(1f, -1f, 1f);
            var copyRenderer = copy.AddComponent<MeshRenderer>();
            copyRenderer.Mesh = mesh;
            copyRenderer.Materials = new Material?[] { material };
            copyRenderer.CastShadows = false;
            copy.AddComponent<Mirror>().original = spinner.Transform;
        }
    }

    private static void BuildBall(Runtime runtime, Shapes shapes)
    {
        var stand = new GameObject(runtime, "Ball Stand");
        stand.Transform.Position = new Vector3(BallCentre.X, StandHeight / 2, BallCentre.Z);
        var standRenderer = stand.AddComponent<MeshRenderer>();
        var size = StandSize;
        standRenderer.Mesh = shapes.Stand;
        standRenderer.Materials = new Material?[] { new Material("Black Lacquer") { Color = new Color(0.05f, 0.05f, 0.07f), Glossiness = 0.8f } };
        var standBox = stand.AddComponent<BoxCollider>();
        standBox.Size = size;
        standBox.Pickable = false;

        var ball = new GameObject(runtime, "Chrome Ball");
        ball.Transform.Position = BallCentre;
        var renderer = ball.AddComponent<MeshRenderer>();
        renderer.Mesh = shapes.Ball;
        var chrome = new Material("Chrome") { Color = new Color(0.75f, 0.77f, 0.8f), Glossiness = 0.9f };
        chrome.SetFloat(MaterialProperties.Reflectivity, 0.85f);
        renderer.Materials = new Material?[] { chrome };
        ball.AddComponent<RealtimeReflection>();
        // It settles onto its stand in the first moments. That first fall and landing is also when the
        // physics code is compiled, instead of at the logo's break-up, where it cost a visible hitch.
        var ballBox = ball.AddComponent<BoxCollider>();
        ballBox.Size = new Vector3(0.6f);
        ballBox.Pickable = false;
        var body = ball.AddComponent<Rigidbody>();
        body.Mass = 3f;
        body.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;
    }
}
