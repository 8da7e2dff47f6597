using System.Numerics;
using Engine;
using KissGame.Shell;

namespace KissGame.UI;

/// <summary>
/// A dialog: a screen-space panel with an optional dimming overlay (a child of the panel that covers the
/// screen) that opens and closes with a move, scale or fade animation, can freeze the game while it is
/// open (time scale 0, looping sounds and music paused) and takes part in the back-key handling: each
/// opening pushes one back action and each closing pops one.
///
/// States: hidden (object inactive) → opening → open → closing → hidden. Opening is refused while the
/// object is active or an opening runs; closing is refused while hidden or already closing, so a close
/// may start during the open animation. Every animation runs on real time, so it plays while the game
/// is frozen.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "The designer's field tweenType and its enumeration TweenType keep the names the popup documents use.")]
public class PopupPanel : Behaviour
{
    public enum TweenType
    {
        None = 0,
        Move = 1,
        Scale = 2,
        Fade = 3,
    }

    public enum MoveDirections
    {
        Left = 0,
        Right = 1,
        Top = 2,
        Bottom = 3,
        LeftToRight = 4,
        RightToLeft = 5,
        TopToBottom = 6,
        BottomToTop = 7,
    }

    /// <summary>The scale of a closed panel in the Scale animation: never 0, so the overlay's inverse scale stays finite.</summary>
    public const float minScale = 0.0001f;

    /// <summary>The opening time of <see cref="OpenPanel(bool)"/> without animation.</summary>
    public const float INSTANT_TWEEN_TIME = 0.01f;

    /// <summary>While open, the game is frozen: time scale 0, looping sounds and music paused.</summary>
    public bool scaleTimeToZero = true;

    /// <summary>The back key closes the popup; when false the back key does nothing while it is open.</summary>
    public bool closeOnBackButton = true;

    /// <summary>The dimming overlay: a child of the panel that covers the screen.</summary>
    public Button? fade;

    /// <summary>A tap on the overlay closes the popup; when false the tap is swallowed.</summary>
    public bool closeOnFadeClick = true;

    public Button? closeButton;
    public TweenType tweenType = TweenType.Scale;
    public Ease easeType = Ease.Linear;

    /// <summary>Real seconds of the panel's animation and of the overlay's fade.</summary>
    public float tweenTime = 0.5f;

    /// <summary>Where the panel comes from and goes to in the Move animation.</summary>
    public MoveDirections direction = MoveDirections.Left;

    /// <summary>Opening starts (the panel is already visible).</summary>
    public UiEvent onOpenPanel = new();

    /// <summary>The open animation has ended.</summary>
    public UiEvent onPanelOpened = new();

    /// <summary>Closing starts.</summary>
    public UiEvent onClosePanel = new();

    /// <summary>The panel has been hidden.</summary>
    public UiEvent onPanelClosed = new();

    private CanvasGroup? mainGroup;
    private CanvasGroup? fadeGroup;
    private RectTransform? rectTransform;
    private RectTransform? fadeRectTransform;
    private Vector2 canvasSize;
    private float resumeTimeScale = 1f;
    private float resumeTweenTime;
    private Transform? found;
    private bool isHorizontal;
    private Vector2 aPos;
    private Vector2 aPosFade;
    private Vector3 fscale = Vector3.One;

    // Set while this popup holds the game frozen, so only an opening that froze it gives the time back.
    private bool _frozeGame;
    private readonly Action _restoreTweenTime;
    private static readonly Action Swallow = static () => { };

    // Bound once: every opening and closing hands these to buttons, the back stack and tweens.
    private readonly Action _closePanel, _onOpened, _onClosed;
    private readonly Action<float> _setFadeAlpha, _setMainAlpha, _setMovePanel;
    private readonly Action<Vector3> _setScalePanel;

    public PopupPanel()
    {
        _restoreTweenTime = RestoreTweenTime;
        _closePanel = ClosePanel;
        _onOpened = OnOpened;
        _onClosed = OnClosed;
        _setFadeAlpha = SetFadeAlpha;
        _setMainAlpha = SetMainAlpha;
        _setMovePanel = SetMovePanel;
        _setScalePanel = SetScalePanel;
    }

    /// <summary>An opening runs (from OpenPanel until the open animation has ended).</summary>
    public bool isOpening { get; private set; }

    /// <summary>A closing runs (from ClosePanel until the panel is hidden).</summary>
    public bool isClosing { get; private set; }

    /// <summary>Reading: the panel's object is active. Writing true opens it with its animation, false closes it.</summary>
    public bool isShowing
    {
        get => !isDestroyed && sceneObject.activeSelf;
        set
        {
            if (value) OpenPanel(false);
            else ClosePanel();
        }
    }

    /// <summary>True when any popup panel in the open scenes is showing.</summary>
    public static bool isAnyPopupShowing
    {
        get
        {
            if (EngineHost.Current is null) return false;
            // Asked in GUI passes: the search reuses one list of the run.
            var found = RunContext.Get<PopupSearchRunState>().found;
            FindObjectsOfType(found, includeInactive: true);
            bool showing = false;
            foreach (var popup in found)
                if (popup.isShowing)
                {
                    showing = true;
                    break;
                }
            found.Clear();
            return showing;
        }
    }

    /// <summary>Width and height of the enclosing canvas, taken when the panel is created.</summary>
    public Vector2 canvasRectSize => canvasSize;

    protected override void Awake() => canvasSize = MeasureCanvas();

    // ---------- opening and closing ----------

    /// <summary>Runs at the start of every opening: freezes the game, wires the overlay and close button, pushes the back action and sets the animation's start.</summary>
    public virtual void Init()
    {
        if (scaleTimeToZero && !_frozeGame)
        {
            resumeTimeScale = Time.timeScale;
            var freeze = RunContext.Get<PopupFreezeRunState>();
            if (freeze.openFreezes++ == 0) freeze.timeScaleBeforeFreeze = resumeTimeScale;
            Time.timeScale = 0f;
            NTSound.PauseAllLoops();
            NTMusic.instance?.Pause();
            _frozeGame = true;
        }

        if (IsActive(fade))
        {
            fade!.onClick.RemoveAllListeners();
            fade.onClick.AddListener(closeOnFadeClick ? _closePanel : Swallow);
        }
        if (IsActive(closeButton))
        {
            closeButton!.onClick.RemoveAllListeners();
            closeButton.onClick.AddListener(_closePanel);
        }

        if (closeOnBackButton) Main.AddBackAction(_closePanel);
        else Main.AddEmptyBackAction();

        bool overlay = IsActive(fade);
        if (overlay)
        {
            fadeRectTransform = fade!.transform as RectTransform;
            fadeGroup = fade.GetComponent<CanvasGroup>() ?? fade.sceneObject.AddComponent<CanvasGroup>();
            if (tweenType == TweenType.Fade)
            {
                fadeGroup.alpha = 1f;
                fadeGroup.ignoreParentGroups = false;
            }
            else fadeGroup.alpha = 0f;
        }

        rectTransform = transform as RectTransform;
        mainGroup = GetComponent<CanvasGroup>();
        switch (tweenType)
        {
            case TweenType.None:
                if (rectTransform is not null) rectTransform.anchoredPosition = Vector2.Zero;
                transform.localScale = Vector3.One;
                if (mainGroup is not null) mainGroup.alpha = 1f;
                if (overlay)
                {
                    if (fadeRectTransform is not null) fadeRectTransform.anchoredPosition = Vector2.Zero;
                    fade!.transform.localScale = Vector3.One;
                    fadeGroup!.alpha = 1f;
                }
                break;
            case TweenType.Move:
                isHorizontal = direction is MoveDirections.Left or MoveDirections.Right or MoveDirections.LeftToRight or MoveDirections.RightToLeft;
                break;
            case TweenType.Scale:
                SetScalePanel(new Vector3(minScale));
                break;
            case TweenType.Fade:
                mainGroup ??= sceneObject.AddComponent<CanvasGroup>();
                mainGroup.alpha = 0f;
                break;
        }
    }

    /// <summary>Opens with the animation for a button; see <see cref="OpenPanel(bool)"/>.</summary>
    public void OpenPanel() => OpenPanel(false);

    /// <summary>
    /// Shows the panel and starts its open animation; without tween it opens in 0.01 s, and the next
    /// opening animates with the designer's time again. Refused while the panel is active or opening.
    /// </summary>
    public virtual void OpenPanel(bool withoutTween)
    {
        if (isShowing || isOpening) return;
        if (withoutTween)
        {
            resumeTweenTime = tweenTime;
            tweenTime = INSTANT_TWEEN_TIME;
            onPanelOpened.RemoveListener(_restoreTweenTime);
            onPanelOpened.AddListener(_restoreTweenTime);
        }
        isOpening = true;
        Init();
        sceneObject.SetActive(true);
        if (tweenType is TweenType.Move or TweenType.Scale && IsActive(fade)) TweenFadeIn();
        onOpenPanel.Invoke();
        switch (tweenType)
        {
            case TweenType.None: OnOpened(); break;
            case TweenType.Move: TweenMovePanelIn(); break;
            case TweenType.Scale: TweenScalePanelIn(); break;
            case TweenType.Fade: TweenFadePanelIn(); break;
        }
    }

    /// <summary>Starts the close animation and pops the popup's back action. Refused while hidden or closing.</summary>
    public virtual void ClosePanel()
    {
        if (!isShowing || isClosing) return;
        isClosing = true;
        if (IsActive(closeButton)) closeButton!.onClick.RemoveAllListeners();
        Main.RemoveBackAction();
        switch (tweenType)
        {
            case TweenType.None: OnClosed(); break;
            case TweenType.Move: TweenMovePanelOut(); break;
            case TweenType.Scale: TweenScalePanelOut(); break;
            case TweenType.Fade: TweenFadePanelOut(); break;
        }
        if (tweenType is not (TweenType.None or TweenType.Fade) && IsActive(fade)) TweenFadeOut();
        onClosePanel.Invoke();
    }

    public virtual void OnOpened()
    {
        isOpening = false;
        onPanelOpened.Invoke();
    }

    public virtual void OnClosed()
    {
        isClosing = false;
        sceneObject.SetActive(false);
        if (_frozeGame) Unfreeze(resumeMusic: true);
        onPanelClosed.Invoke();
    }

    // A scene change that removes an open popup must not leave the next scene frozen.
    protected override void OnDestroy()
    {
        if (!_frozeGame) return;
        bool musicHasSource = NTMusic.instance is { } music && music.GetComponent<AudioSource>() is not null;
        Unfreeze(resumeMusic: musicHasSource);
    }

    // Another freezing popup still open keeps the game frozen; the last one to close gives back the
    // time scale that ran before the first one froze it.
    private void Unfreeze(bool resumeMusic)
    {
        _frozeGame = false;
        var freeze = RunContext.Peek<PopupFreezeRunState>();
        if (freeze is not null && --freeze.openFreezes > 0) return;
        if (freeze is not null)
        {
            freeze.openFreezes = 0;
            resumeTimeScale = freeze.timeScaleBeforeFreeze;
        }
        Time.timeScale = resumeTimeScale;
        if (resumeMusic) NTMusic.instance?.UnPause();
        NTSound.UnpauseAllLoops();
    }

    private void RestoreTweenTime()
    {
        tweenTime = resumeTweenTime;
        onPanelOpened.RemoveListener(_restoreTweenTime);
    }

    // ---------- child lookup ----------

    public Label? GetLabel(string name) => FindChild(name)?.GetComponent<Label>();
    public Button? GetButton(string name) => FindChild(name)?.GetComponent<Button>();
    public Toggle? GetToggle(string name) => FindChild(name)?.GetComponent<Toggle>();
    public Slider? GetSlider(string name) => FindChild(name)?.GetComponent<Slider>();

    /// <summary>
    /// A child by name or "A/B" path under the panel, else under each direct child of the panel in order;
    /// the first match wins. Nothing found leaves nothing to use.
    /// </summary>
    private SceneObject? FindChild(string name)
    {
        found = null;
        if (string.IsNullOrEmpty(name)) return null;
        found = transform.Find(name);
        for (int i = 0; found is null && i < transform.childCount; i++) found = transform.GetChild(i).Find(name);
        return found?.sceneObject;
    }

    // ---------- animations ----------

    public void SetFadeAlpha(float alpha)
    {
        if (fadeGroup is not null) fadeGroup.alpha = alpha;
    }

    public void SetMainAlpha(float alpha)
    {
        if (mainGroup is not null) mainGroup.alpha = alpha;
    }

    /// <summary>Puts the panel at this offset on its axis; the overlay moves the other way, so it stays put on screen.</summary>
    public void SetMovePanel(float offset)
    {
        if (isHorizontal) aPos.X = offset;
        else aPos.Y = offset;
        if (rectTransform is not null) rectTransform.anchoredPosition = aPos;
        if (!IsActive(fade)) return;
        if (isHorizontal) aPosFade.X = -offset;
        else aPosFade.Y = -offset;
        if (fadeRectTransform is not null) fadeRectTransform.anchoredPosition = aPosFade;
    }

    /// <summary>Scales the panel; the overlay takes the inverse scale, so it keeps covering the screen.</summary>
    public void SetScalePanel(Vector3 scale)
    {
        // An overshooting curve would dip below the closed size and mirror the panel; it stops there instead.
        scale = Vector3.Max(scale, new Vector3(minScale));
        transform.localScale = scale;
        if (!IsActive(fade)) return;
        fscale = new Vector3(1f / scale.X, 1f / scale.Y, 1f / scale.Z);
        fade!.transform.localScale = fscale;
    }

    /// <summary>The overlay's opacity from 0 to 1 over tweenTime, linear.</summary>
    public void TweenFadeIn() =>
        Tween.Value(this, 0f, 1f, tweenTime, _setFadeAlpha).SetRealtime();

    /// <summary>The overlay's opacity from where it is to 0 over tweenTime, linear.</summary>
    public void TweenFadeOut() =>
        Tween.Value(this, fadeGroup?.alpha ?? 1f, 0f, tweenTime, _setFadeAlpha).SetRealtime();

    public void TweenMovePanelIn()
    {
        float start = MoveOffset(opening: true);
        SetMovePanel(start);
        Tween.Value(this, start, 0f, tweenTime, _setMovePanel).SetEase(easeType).SetRealtime().OnComplete(_onOpened);
    }

    public void TweenMovePanelOut()
    {
        var now = rectTransform?.anchoredPosition ?? aPos;
        float from = isHorizontal ? now.X : now.Y;
        Tween.Value(this, from, MoveOffset(opening: false), tweenTime, _setMovePanel).SetEase(easeType).SetRealtime().OnComplete(_onClosed);
    }

    public void TweenScalePanelIn()
    {
        var closed = new Vector3(minScale);
        SetScalePanel(closed);
        Tween.Value(this, closed, Vector3.One, tweenTime, _setScalePanel).SetEase(easeType).SetRealtime().OnComplete(_onOpened);
    }

    public void TweenScalePanelOut() =>
        Tween.Value(this, transform.localScale, new Vector3(minScale), tweenTime, _setScalePanel).SetEase(easeType).SetRealtime().OnComplete(_onClosed);

    public void TweenFadePanelIn() =>
        Tween.Value(this, 0f, 1f, tweenTime, _setMainAlpha).SetEase(easeType).SetRealtime().OnComplete(_onOpened);

    public void TweenFadePanelOut() =>
        Tween.Value(this, mainGroup?.alpha ?? 1f, 0f, tweenTime, _setMainAlpha).SetEase(easeType).SetRealtime().OnComplete(_onClosed);

    /// <summary>Where the Move animation starts when opening, or ends when closing: one canvas width or height off.</summary>
    private float MoveOffset(bool opening)
    {
        // A window resized since the panel was made still slides fully off the screen.
        var measured = MeasureCanvas();
        if (measured.X > 0 && measured.Y > 0) canvasSize = measured;
        float w = canvasSize.X, h = canvasSize.Y;
        return direction switch
        {
            MoveDirections.Left => -w,
            MoveDirections.Right => w,
            MoveDirections.Top => h,
            MoveDirections.Bottom => -h,
            MoveDirections.LeftToRight => opening ? -w : w,
            MoveDirections.RightToLeft => opening ? w : -w,
            MoveDirections.TopToBottom => opening ? h : -h,
            MoveDirections.BottomToTop => opening ? -h : h,
            _ => 0f,
        };
    }

    private Vector2 MeasureCanvas() =>
        RectLayout.GetCanvas(transform) is { } canvas ? canvas.rootRect.size : Vector2.Zero;

    // "Active" of a part of the popup is its own flag: while the popup is hidden nothing under it is active in the hierarchy.
    private static bool IsActive(Behaviour? part) => IsAlive(part) && part.sceneObject.activeSelf;
}
