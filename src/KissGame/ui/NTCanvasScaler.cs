using System.Numerics;
using Engine;

namespace KissGame.UI;

/// <summary>
/// Fits a canvas to the device once, when it is created. The canvas tagged "MainCanvas" sets the
/// interface scaling by orientation (a portrait reference layout keeps its width, a landscape one its
/// height) and zooms the camera so that the world background (the object tagged "MainBackground") fills
/// the screen; every other canvas then takes the main canvas's scale, so the main canvas must be created
/// first.
/// </summary>
public sealed class NTCanvasScaler : Behaviour
{
    public const string MAIN_CANVAS_TAG = "MainCanvas";
    public const string MAIN_BACKGROUND_TAG = "MainBackground";

    /// <summary>The camera half-height used when the background has no height to fit.</summary>
    public const float DEFAULT_ORTHOGRAPHIC_SIZE = 7.66464f;

    // A hair under the exact fit, so no seam of the clear colour shows at the screen's edges.
    private const float FitMargin = 0.998f;

    /// <summary>This canvas's scene object has the tag "MainCanvas".</summary>
    public bool isMainCanvas;

    /// <summary>The background's picture (the engine keeps textures per sprite, so the sprite stands for it).</summary>
    public Sprite? texture;

    public RectTransform? rectTransform;
    public CanvasScaler? canvasScaler;
    public SceneObject? mainBack;
    public Image? backgroundC;
    public SpriteRenderer? backgroundG;

    /// <summary>The camera the canvas is fitted with: the main camera, taken in Init.</summary>
    public Camera? worldCamera;

    private Canvas? _canvas;

    // A fresh engine starts with nothing measured.
    private static NTCanvasScalerRunState Current => RunContext.Get<NTCanvasScalerRunState>();

    /// <summary>The reference resolution of the main canvas.</summary>
    public static Vector2 size { get => Current.size; set => Current.size = value; }

    /// <summary>The scale of the main canvas; (0, 0, 0) until a main canvas has been fitted.</summary>
    public static Vector3 scale { get => Current.scale; set => Current.scale = value; }

    /// <summary>The main canvas's reference resolution is taller than wide.</summary>
    public static bool isPortrait { get => Current.isPortrait; set => Current.isPortrait = value; }

    public static Canvas? mainCanvas { get => Current.mainCanvas; set => Current.mainCanvas = value; }

    /// <summary>The last answer of <see cref="ScreenToCanvasPoint"/>.</summary>
    public static Vector2 canvasPoint { get => Current.canvasPoint; set => Current.canvasPoint = value; }

    protected override void Awake()
    {
        Init();
        Rescale();
    }

    public void Init()
    {
        _canvas = GetComponent<Canvas>();
        if (CompareTag(MAIN_CANVAS_TAG))
        {
            isMainCanvas = true;
            mainCanvas = _canvas;
            mainBack = SceneObject.FindWithTag(MAIN_BACKGROUND_TAG);
            if (mainBack is null)
            {
                PlatformLog.LogError("No MainBackground found!");
                backgroundC = null;
                backgroundG = null;
                texture = null;
            }
            else
            {
                backgroundC = mainBack.GetComponent<Image>();
                backgroundG = mainBack.GetComponent<SpriteRenderer>();
                texture = backgroundC is not null ? backgroundC.sprite : backgroundG?.sprite;
            }
        }
        else
        {
            isMainCanvas = false;
        }

        worldCamera = FindMainCamera();
        rectTransform = transform as RectTransform;
        canvasScaler = GetComponent<CanvasScaler>();
    }

    public void Rescale()
    {
        if (isMainCanvas) RescaleMainCanvas();
        else RescaleWorldCanvas();
    }

    public void RescaleMainCanvas()
    {
        scale = transform.lossyScale;
        if (canvasScaler is null)
        {
            PlatformLog.LogWarning($"NTCanvasScaler on '{sceneObject.path}' has no CanvasScaler beside it, so the interface is not scaled; add a CanvasScaler to the main canvas.");
        }
        else
        {
            size = canvasScaler.referenceResolution;
            isPortrait = size.X < size.Y;
            // Portrait layouts keep their width on every phone, landscape ones their height.
            canvasScaler.matchWidthOrHeight = isPortrait ? 0f : 1f;
        }
        if (backgroundG is not null) RescaleCamera();
    }

    public void RescaleWorldCanvas()
    {
        var own = transform.lossyScale;
        if (own != scale && scale != Vector3.Zero)
        {
            var parentScale = transform.parent?.lossyScale ?? Vector3.One;
            transform.localScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
        }
    }

    public void RescaleCamera()
    {
        var camera = worldCamera ?? FindMainCamera();
        if (camera is null)
        {
            PlatformLog.LogWarning($"NTCanvasScaler on '{sceneObject.path}' found no camera to fit to the background; tag the scene's camera \"{Camera.MainCameraTag}\".");
            return;
        }
        var bounds = backgroundG is not null ? backgroundG.bounds : default;
        float h;
        if (isPortrait)
        {
            // The background's width fills the screen's width.
            int w = Screen.width;
            h = w > 0 ? bounds.width * 0.5f * Screen.height / w : 0f;
        }
        else
        {
            h = bounds.height * 0.5f;
        }
        camera.orthographicSize = h == 0 ? DEFAULT_ORTHOGRAPHIC_SIZE : h * FitMargin;
    }

    /// <summary>A screen point (pixels from the bottom-left) in the main canvas's units, through the main camera.</summary>
    public static Vector2 ScreenToCanvasPoint(Vector2 screenPosition)
    {
        var camera = Camera.main;
        if (camera is null) return canvasPoint;
        var w = camera.ScreenToWorldPoint(new Vector3(screenPosition.X, screenPosition.Y, 0));
        var s = scale;
        canvasPoint = new Vector2(Divide(w.X, s.X), Divide(w.Y, s.Y));
        return canvasPoint;
    }

    // Cameras join the drawing only once enabled, after every object of a loading scene has woken, so
    // while the scene wakes the main camera is looked up by its tag.
    private static Camera? FindMainCamera() =>
        Camera.main
        ?? SceneObject.FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>()
        ?? FindObjectOfType<Camera>();

    // A scale of 0 (nothing fitted yet) leaves the value as it is rather than making it infinite.
    private static float Divide(float a, float b) => b == 0 ? a : a / b;
}

/// <summary>The main canvas's process-wide measures.</summary>
public sealed class NTCanvasScalerRunState
{
    public Vector2 size;
    public Vector3 scale;
    public bool isPortrait;
    public Canvas? mainCanvas;
    public Vector2 canvasPoint;
}
