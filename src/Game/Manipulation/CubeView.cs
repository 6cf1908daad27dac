using System.Numerics;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Rendering;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Menus;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Manipulation;

/// <summary>
/// A small live shape for the menus: generated here, seen by its own orthographic camera into a square render
/// texture that one or two interface images show. Grey and still until selected; while selected it keeps
/// turning random slices by itself.
/// </summary>
public sealed class CubeView : Component
{
    public const string SpawnTwiceError = "CubeView trying to generate a cube but not null already!";

    /// <summary>Grey of the facelets while the view is not selected.</summary>
    public static readonly Color GreyedColor = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Draws of a move before the one that undoes the last turn is accepted.</summary>
    public const int UndoRetries = 60;

    /// <summary>The corner the shape shows to the camera.</summary>
    public static readonly Vector3 CornerDirection = Vector3.Normalize(new Vector3(1f, 1f, -1f));

    // Views are far apart in the world so that no camera ever sees another view's shape, whatever their layers.
    private const float SlotSpacing = 50f;
    private static readonly Vector3 FirstSlot = new(0f, -1000f, 0f);

    // Places are reused in turn, so positions stay small (and precise) however many views a long session makes;
    // far more views than this are never alive at once.
    private const int Slots = 64;
    private static int _nextSlot;

    public RawImage? rawImage;
    public RawImage? rawImageSecondary;
    public CubePalette? cubePalette;
    public ObjectTemplate? cubeletTemplate;
    public bool stopResolving;
    public bool checkerBoard;
    public CubeGenerator? cubeGenerator;
    public CubeData? cube;
    public FaceRotator? faceRotator;
    public bool isSelected;
    public bool isMoving;
    public bool firstMove = true;
    public CubeData.Move lastMove;
    public int textureSize = 256;

    /// <summary>The render layer of the preview, as a one-bit mask.</summary>
    public int renderLayer = 1 << 7;

    public float cameraDistance = 2.5f;
    public float cameraOrthoSize = 2.5f;
    public bool useRealtime = true;

    /// <summary>
    /// A live view draws one frame in this many (1: every frame). Views take turns by their place, so with 2 a
    /// row of previews costs half as many passes a frame; a preview turning at half the frame rate still looks smooth.
    /// </summary>
    public int drawEvery = 1;
    public bool useCamera = true;
    public GameSettings.CubeShape cubeShape = GameSettings.CubeShape.Cube;
    public Vector3Int cubeSize = new(3, 3, 3);
    public Camera? viewCamera;
    public RenderTexture? rt;
    public SceneObject? cubeInstance;

    /// <summary>Seconds a still, unselected view keeps drawing (its greying fade) before its camera rests.</summary>
    public const float RestAfter = 0.6f;

    private SceneObject? _place;
    private bool _renderOncePending;
    private float _stillFor;
    private int _slot;
    private int _frame;

    /// <summary>Whether the camera has stopped drawing a still view; the texture keeps its last picture.</summary>
    public bool IsResting { get; private set; }

    /// <summary>The render layer's index (log2 of the mask).</summary>
    public int LayerIndex => renderLayer <= 0 ? 0 : (int)MathF.Round(MathF.Log2(renderLayer));

    protected override void Start()
    {
        if (useCamera)
        {
            rt = new RenderTexture("CubeView", textureSize, textureSize);
            viewCamera = MakeCamera();
        }
        SpawnCube();
        if (!useCamera)
        {
            SetCubeState(false);
            return;
        }
        AssignRawImage(rawImage);
        if (rawImageSecondary != null)
        {
            rawImageSecondary.Texture = rt;
        }
        if (!useRealtime)
        {
            RenderOnce();
        }
    }

    private Camera MakeCamera()
    {
        var obj = new SceneObject("CubeView_Camera", Place().Transform);
        // Orthographic: the distance changes nothing in the picture, only what the near plane cuts. A turned
        // shape reaches past half its diagonal, so the camera never stands closer than that.
        float reach = 0.525f * new Vector3(cubeSize.X, cubeSize.Y, cubeSize.Z).Length() + 0.5f;
        float distance = MathF.Max(cameraDistance, reach);
        obj.Transform.LocalPosition = new Vector3(0f, 0f, -distance);
        Camera c = obj.AddComponent<Camera>();
        c.Orthographic = true;
        c.OrthographicSize = cameraOrthoSize;
        c.FieldOfView = 40f;
        c.FarClip = distance + 20f;
        c.BackgroundColor = Color.Clear;
        c.CullingMask = renderLayer;
        c.TargetTexture = rt;
        return c;
    }

    /// <summary>The view's own spot in the world, holding its shape and camera.</summary>
    private SceneObject Place()
    {
        if (_place == null)
        {
            _place = new SceneObject("CubeView_" + Name);
            _slot = _nextSlot;
            _nextSlot = (_nextSlot + 1) % Slots;
            _place.Transform.Position = FirstSlot + new Vector3(SlotSpacing * _slot, 0f, 0f);
        }
        return _place;
    }

    /// <summary>Generates the shape, greyed, on the view's layer, its corner towards the camera, with a rotator in auto-resolve mode.</summary>
    public void SpawnCube()
    {
        if (cube != null)
        {
            Log.Error(SpawnTwiceError);
            return;
        }
        if (cubeletTemplate == null || cubePalette == null)
        {
            Log.Error("CubeView has no cubelet template or palette: no shape is shown.");
            return;
        }
        cubeInstance = new SceneObject("CubeContent", Place().Transform);
        cubeGenerator = new CubeGenerator(cubeletTemplate, cubeInstance, 1.05f, cubeSize, 3, cubePalette, null, checkerBoard);
        cube = cubeShape switch
        {
            GameSettings.CubeShape.Sphere => cubeGenerator.GenerateSphere(true),
            GameSettings.CubeShape.Irregular => cubeGenerator.GenerateIrregular(true),
            _ => cubeGenerator.GenerateCube(true),
        };
        cubeInstance.Transform.LocalPosition = Vector3.Zero;
        cubeInstance.Transform.LocalRotation = Quaternion.Identity;
        cubeInstance.Transform.LocalScale = Vector3.One;
        foreach (Facelet f in cube.Facelets)
        {
            f.pauseFaceColor = GreyedColor;
            f.HandlePauseCallback(!isSelected, true);
        }
        int layer = LayerIndex;
        foreach (Renderer r in cubeInstance.GetComponentsInChildren<Renderer>(true))
        {
            r.RenderLayer = layer;
        }
        Vector3 viewDir = -(viewCamera?.Transform.Forward ?? Vector3.UnitZ);
        cubeInstance.Transform.LocalRotation = CubeRotator.SnapToClosestCorner(Quaternion.Identity, viewDir, CornerDirection);
        // Nobody keeps a preview's old arrangements, and its turns are not worth a log line each: turning allocates nothing.
        cube.ReuseArrangements = true;
        faceRotator = new FaceRotator { forceNoVibration = true, logMoves = false };
        faceRotator.FocusCube(cube);
        faceRotator.OnRotationFinished += HandleRotationFinished;
        faceRotator.AutoResolveMode(true);
    }

    public void AssignRawImage(RawImage? image)
    {
        rawImage = image;
        if (image != null)
        {
            image.Texture = rt;
        }
    }

    /// <summary>Selected views show their colours and turn; the others are grey (instantly or fading).</summary>
    public void SetSelected(bool select, bool instant)
    {
        if (select == isSelected)
        {
            return;
        }
        isSelected = select;
        Wake();
        if (cube == null)
        {
            return;
        }
        foreach (Facelet f in cube.Facelets)
        {
            f.HandlePauseCallback(!select, instant);
        }
    }

    public void ChangeCubePalette(CubePalette newPalette, bool checkerboard)
    {
        cubePalette = newPalette;
        checkerBoard = checkerboard;
        cube?.UpdatePalette(newPalette, checkerboard);
        Wake();
    }

    public void ChangeCubePalette(CubePalette newPalette) => ChangeCubePalette(newPalette, checkerBoard);

    public void ChangeCubeCheckerBoard(bool checkerboard)
    {
        if (cubePalette != null)
        {
            ChangeCubePalette(cubePalette, checkerboard);
        }
    }

    public void SetPerfectColors()
    {
        cube?.FillPerfectColors();
        Wake();
    }

    /// <summary>A resting camera draws again (something on the view changed).</summary>
    private void Wake()
    {
        _stillFor = 0f;
        if (IsResting && viewCamera != null)
        {
            viewCamera.Enabled = true;
        }
        IsResting = false;
    }

    /// <summary>Draws into the texture every frame when on; leaves it as it is when off.</summary>
    public void EnableRealtime(bool on)
    {
        useRealtime = on;
        if (viewCamera == null)
        {
            rt ??= new RenderTexture("CubeView", textureSize, textureSize);
            viewCamera = MakeCamera();
        }
        _renderOncePending = false;
        _stillFor = 0f;
        IsResting = false;
        viewCamera.Enabled = on;
        viewCamera.TargetTexture = on ? rt : null;
    }

    /// <summary>Draws one frame into the texture, then the camera rests again.</summary>
    public void RenderOnce()
    {
        if (viewCamera == null)
        {
            return;
        }
        viewCamera.TargetTexture = rt;
        viewCamera.Enabled = true;
        _renderOncePending = true;
    }

    public void SetCubeState(bool visible) => cubeInstance?.SetActive(visible);

    public CubeData? GetCubeData() => cube;

    protected override void OnEnable() => MainUIController.OnPaletteChanged += ChangeCubePalette;

    protected override void OnDisable() => MainUIController.OnPaletteChanged -= ChangeCubePalette;

    protected override void Update()
    {
        if (_renderOncePending && !useRealtime && viewCamera != null)
        {
            // The frame asked for has been drawn.
            _renderOncePending = false;
            viewCamera.Enabled = false;
        }
        if (faceRotator == null)
        {
            return;
        }
        if (isSelected)
        {
            if (!isMoving && !stopResolving)
            {
                RandomTurn();
            }
            faceRotator.Update();
        }
        else if (isMoving)
        {
            faceRotator.Update();
        }
        RestWhenStill();
    }

    // Software GL pays for every view it draws: a grey, still view keeps its last picture instead, and a live
    // one may draw only every few frames.
    private void RestWhenStill()
    {
        if (!useRealtime || viewCamera == null || IsResting)
        {
            return;
        }
        viewCamera.Enabled = drawEvery <= 1 || (_frame++ + _slot) % drawEvery == 0;
        if (isSelected || isMoving)
        {
            _stillFor = 0f;
            return;
        }
        _stillFor += Clock.DeltaTime;
        if (_stillFor >= RestAfter)
        {
            IsResting = true;
            viewCamera.Enabled = false;
        }
    }

    private void RandomTurn()
    {
        if (stopResolving || cube == null || cube.ValidMoves.Count == 0 || faceRotator == null || !faceRotator.FreezeForAutoResolve())
        {
            return;
        }
        CubeData.Move move = cube.GetRandomMove();
        if (!firstMove)
        {
            for (int i = 0; i < UndoRetries && Undoes(move, lastMove); i++)
            {
                move = cube.GetRandomMove();
            }
        }
        lastMove = move;
        firstMove = false;
        faceRotator.DoAutoResolve(move);
        isMoving = true;
    }

    /// <summary>Whether a move turns back the previous one.</summary>
    public static bool Undoes(CubeData.Move move, CubeData.Move previous) =>
        FaceRotator.AreVectorsEqual(move.Axis, previous.Axis, 0.001f) && FaceRotator.AreFloatsEqual(move.Angle, -previous.Angle, 1e-4f);

    private void HandleRotationFinished()
    {
        // Locking and unlocking releases the rotator's program-move reservation.
        faceRotator?.SetFaceRotationLock(true);
        faceRotator?.SetFaceRotationLock(false);
        isMoving = false;
    }

    protected override void OnDestroy()
    {
        if (faceRotator != null)
        {
            faceRotator.OnRotationFinished -= HandleRotationFinished;
        }
        rt?.Release();
        if (cubeInstance != null)
        {
            SceneObject.Destroy(cubeInstance);
        }
        if (_place != null)
        {
            SceneObject.Destroy(_place);
        }
    }
}
