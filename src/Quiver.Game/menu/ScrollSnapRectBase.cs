using System.Numerics;
using Quiver.Engine;

namespace Quiver.Menu;

/// <summary>
/// A scroll view turned into a row (or column) of equal pages that always comes to rest on one page:
/// drag, flick, next/previous buttons, arrow keys and the mouse wheel. The stage chooser and the three
/// shop carousels are this one design; each says only which stored key gives its first page and whom it
/// tells when it starts moving to a page.
/// </summary>
public abstract class ScrollSnapRectBase : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IMoveHandler
{
    // ----- settings -------------------------------------------------------------------------

    /// <summary>A release sooner than this (seconds) after the drag began can count as a flick.</summary>
    public float fastSwipeThresholdTime = 0.3f;
    /// <summary>A flick must move the pages farther than this (UI units).</summary>
    public int fastSwipeThresholdDistance = 100;
    /// <summary>Speed of the glide to a page (fraction of the gap per second).</summary>
    public float decelerationRate = 10f;
    public Button? prevButton;
    public Button? nextButton;
    public Sprite? unselectedPage;
    public Sprite? selectedPage;
    /// <summary>Parent of the page marks, one child per page, in page order.</summary>
    public GameObject? pageSelectionIcons;
    public AudioSource? Audio;
    public AudioClip? SwipeSound;

    // ----- state ----------------------------------------------------------------------------

    internal int _fastSwipeThresholdMaxLimit;
    internal ScrollRect? _scrollRectComponent;
    internal RectTransform? _scrollRectRect;
    internal RectTransform? _container;
    internal bool _horizontal;
    internal int _pageCount;
    internal int _currentPage;
    internal bool _lerp;
    internal Vector2 _lerpTo;
    internal readonly List<Vector2> _pagePositions = new();
    internal bool _dragging;
    internal float _timeStamp;
    internal Vector2 _startPosition;
    internal bool _showPageSelection;
    internal int _previousPageSelectionIndex = -1;
    internal readonly List<Image?> _pageSelectionImages = new();

    /// <summary>The page the carousel stands on or is gliding to.</summary>
    public int CurrentPage => _currentPage;
    public int PageCount => _pageCount;
    public bool IsGliding => _lerp;

    /// <summary>The stored integer key that gives the first page.</summary>
    protected abstract string StartKey { get; }

    /// <summary>Tells the owner that the carousel has begun to move to <paramref name="page"/>.</summary>
    protected abstract void PageChanged(int page);

    /// <summary>Extra last step of start-up (the stage carousel tells the menu where it stands).</summary>
    protected virtual void Started() { }

    // A panel switched on by a press is drawn in that same frame, while Start waits for the next one:
    // lay the pages out already, quietly, so that first frame shows the start page and its mark.
    protected override void Awake() => Prepare(quiet: true);

    protected override void Start()
    {
        Prepare(quiet: false);
        Started();
        nextButton?.onClick.AddListener(NextScreen);
        prevButton?.onClick.AddListener(PreviousScreen);
    }

    /// <summary>Start-up up to telling the owner: components, direction, layout, start page, page marks.</summary>
    private void Prepare(bool quiet)
    {
        _scrollRectComponent = GetComponent<ScrollRect>();
        _scrollRectRect = GetComponent<RectTransform>();
        _container = _scrollRectComponent?.content;
        _pageCount = _container != null ? _container.transform.childCount : 0;

        bool h = _scrollRectComponent?.horizontal ?? true, v = _scrollRectComponent?.vertical ?? false;
        if (h && !v) _horizontal = true;
        else if (!h && v) _horizontal = false;
        else
        {
            if (!quiet) Debug.LogWarning("Confusing setting of horizontal/vertical direction. Default set to horizontal.");
            _horizontal = true;
        }

        _lerp = false;
        SetPagePositions();
        SetPage(PlayerPrefs.GetInt(StartKey, 0));
        InitPageSelection(quiet);
        if (_showPageSelection) SetPageSelection(GetNearestPage());
    }

    protected override void OnEnable()
    {
        Live.RemoveAll(static c => c.IsDestroyed);
        Live.Add(this);
    }
    protected override void OnDisable() => Live.Remove(this);

    protected override void Update()
    {
        if (_lerp && _container != null)
        {
            float t = Math.Clamp(Math.Min(decelerationRate * Time.deltaTime, 1f), 0f, 1f);
            var p = _container.anchoredPosition;
            var np = p + (_lerpTo - p) * t;
            if (Vector2.DistanceSquared(np, _lerpTo) < 0.25f)
            {
                np = _lerpTo;
                _lerp = false;
                if (_scrollRectComponent != null) _scrollRectComponent.velocity = Vector2.Zero;
            }
            _container.anchoredPosition = np;
            if (_showPageSelection) SetPageSelection(GetNearestPage());
        }
        DesktopPaging();
    }

    // ----- pointer --------------------------------------------------------------------------

    public void OnBeginDrag(PointerEventData e)
    {
        _lerp = false;
        _dragging = false;
    }

    public void OnDrag(PointerEventData e)
    {
        if (_container == null) return;
        if (!_dragging)
        {
            _dragging = true;
            _timeStamp = Time.unscaledTime;
            _startPosition = _container.anchoredPosition;
        }
        else if (_showPageSelection) SetPageSelection(GetNearestPage());
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (_container == null) return;
        LerpToPage(ReleaseTarget(Time.unscaledTime - _timeStamp));
        _dragging = false;
    }

    /// <summary>The page a release aims for, <paramref name="elapsed"/> seconds after the drag began.</summary>
    internal int ReleaseTarget(float elapsed)
    {
        var pos = _container!.anchoredPosition;
        float d = _horizontal ? _startPosition.X - pos.X : pos.Y - _startPosition.Y;
        if (elapsed < fastSwipeThresholdTime && MathF.Abs(d) > fastSwipeThresholdDistance && MathF.Abs(d) < _fastSwipeThresholdMaxLimit)
            return d > 0 ? _currentPage + 1 : _currentPage - 1;
        return GetNearestPage();
    }

    // ----- paging ---------------------------------------------------------------------------

    /// <summary>Jumps to a page at once: no glide, no sound, the owner is not told.</summary>
    public void SetPage(int aPageIndex)
    {
        // With no pages there is nowhere to stand.
        if (_pageCount <= 0 || _container == null) return;
        aPageIndex = Math.Clamp(aPageIndex, 0, _pageCount - 1);
        _container.anchoredPosition = _pagePositions[aPageIndex];
        _currentPage = aPageIndex;
    }

    /// <summary>Begins the glide to a page, tells the owner at once and plays the swipe sound.</summary>
    public void LerpToPage(int aPageIndex)
    {
        if (_pageCount <= 0 || _container == null) return;
        aPageIndex = Math.Clamp(aPageIndex, 0, _pageCount - 1);
        _lerpTo = _pagePositions[aPageIndex];
        _lerp = true;
        _currentPage = aPageIndex;
        // The scroll view's own coasting would pull against the glide until it arrives.
        _scrollRectComponent?.StopMovement();
        PageChanged(aPageIndex);
        if (Audio != null && SwipeSound != null) Audio.PlayOneShot(SwipeSound);
    }

    public void NextScreen() => LerpToPage(_currentPage + 1);
    public void PreviousScreen() => LerpToPage(_currentPage - 1);

    /// <summary>The page whose position is nearest the container's; ties go to the lower page.</summary>
    public int GetNearestPage()
    {
        if (_container == null || _pagePositions.Count == 0) return _currentPage;
        var pos = _container.anchoredPosition;
        int best = _currentPage;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _pagePositions.Count; i++)
        {
            float dist = Vector2.DistanceSquared(pos, _pagePositions[i]);
            if (dist < bestDistance) { bestDistance = dist; best = i; }
        }
        return best;
    }

    // ----- layout and page marks ------------------------------------------------------------

    /// <summary>Sizes the container to hold the pages side by side and places each page; integer arithmetic throughout.</summary>
    public void SetPagePositions()
    {
        _pagePositions.Clear();
        if (_container == null || _scrollRectRect == null) return;
        int n = _pageCount;
        var view = _scrollRectRect.rect;
        if (_horizontal)
        {
            int w = (int)view.width;
            _container.sizeDelta = new Vector2(n * w, 0);
            _container.anchoredPosition = new Vector2((n * w) / 2, 0);
            for (int i = 0; i < n; i++) PlacePage(i, new Vector2(i * w - (n * w) / 2 + w / 2, 0));
            _fastSwipeThresholdMaxLimit = w;
        }
        else
        {
            int h = (int)view.height;
            _container.sizeDelta = new Vector2(0, n * h);
            _container.anchoredPosition = new Vector2(0, (n * h) / 2);
            for (int i = 0; i < n; i++) PlacePage(i, new Vector2(0, (n * h) / 2 - h / 2 - i * h));
            _fastSwipeThresholdMaxLimit = h;
        }
    }

    private void PlacePage(int i, Vector2 at)
    {
        var page = _container!.transform.GetChild(i).gameObject.GetComponent<RectTransform>();
        if (page != null) page.anchoredPosition = at;
        _pagePositions.Add(-at);
    }

    public void InitPageSelection() => InitPageSelection(quiet: false);

    private void InitPageSelection(bool quiet)
    {
        _showPageSelection = false;
        _pageSelectionImages.Clear();
        if (unselectedPage == null || selectedPage == null) return;
        if (pageSelectionIcons == null || pageSelectionIcons.transform.childCount != _pageCount)
        {
            if (!quiet) Debug.LogWarning("Different count of pages and selection icons - will not show page selection");
            return;
        }
        _showPageSelection = true;
        _previousPageSelectionIndex = -1;
        for (int i = 0; i < pageSelectionIcons.transform.childCount; i++)
        {
            var image = pageSelectionIcons.transform.GetChild(i).gameObject.GetComponent<Image>();
            if (image == null && !quiet) Debug.LogWarning("Page selection icon at position " + i + " is missing Image component");
            _pageSelectionImages.Add(image);
        }
    }

    public void SetPageSelection(int aPageIndex)
    {
        if (aPageIndex == _previousPageSelectionIndex) return;
        if (_previousPageSelectionIndex >= 0) Mark(_previousPageSelectionIndex, unselectedPage);
        Mark(aPageIndex, selectedPage);
        _previousPageSelectionIndex = aPageIndex;
    }

    private void Mark(int index, Sprite? picture)
    {
        if (index < 0 || index >= _pageSelectionImages.Count) return;
        var image = _pageSelectionImages[index];
        if (image == null) return;
        image.sprite = picture;
        image.SetNativeSize();
    }

    // ----- desktop paging -------------------------------------------------------------------

    // Carousels switched on right now: the keys page the one under the pointer, or the only one there is.
    private static readonly List<ScrollSnapRectBase> Live = new();
    private static int targetFrame = -1;
    private static ScrollSnapRectBase? target;

    private void DesktopPaging()
    {
        if (_dragging || _pageCount <= 0) return;
        int step = PagingStep();
        if (step == 0 || PagingTarget() != this) return;
        if (step > 0) NextScreen(); else PreviousScreen();
    }

    /// <summary>+1, −1 or 0: what the keys and the wheel ask of a carousel this frame.</summary>
    private int PagingStep()
    {
        float wheel = Input.mouseScrollDelta;
        if (wheel < 0f) return 1;
        if (wheel > 0f) return -1;
        // With the keyboard focus showing, the arrows move the focus; they page this carousel through
        // OnMove while the focus is on one of its pages.
        if (EventSystem.current.focus.visible) return 0;
        if (Input.GetKeyDown(_horizontal ? KeyCode.RightArrow : KeyCode.DownArrow)) return 1;
        if (Input.GetKeyDown(_horizontal ? KeyCode.LeftArrow : KeyCode.UpArrow)) return -1;
        return 0;
    }

    /// <summary>
    /// The keyboard focus is on one of the pages: the arrows along the carousel page it, and the focus
    /// goes along to the first button of the page coming into view. At either end the focus moves on.
    /// </summary>
    public bool OnMove(MoveDirection direction)
    {
        bool along = _horizontal ? direction is MoveDirection.Left or MoveDirection.Right : direction is MoveDirection.Up or MoveDirection.Down;
        if (!along || _dragging || _pageCount <= 0 || _container == null) return false;
        int page = _currentPage + (direction is MoveDirection.Right or MoveDirection.Down ? 1 : -1);
        if (page < 0 || page >= _pageCount) return false;
        LerpToPage(page);
        // A page whose button takes no presses (a locked stage) still holds the focus, so the arrows page on from it.
        var buttons = _container.transform.GetChild(page).gameObject.GetComponentsInChildren<Button>();
        Button? next = null;
        foreach (var b in buttons) if (b.navigable && (next == null || b.IsInteractable() && !next.IsInteractable())) next = b;
        if (next != null) EventSystem.current.focus.Focus(next);
        return true;
    }

    /// <summary>Worked out once a frame, and only in a frame that asks for paging.</summary>
    private static ScrollSnapRectBase? PagingTarget()
    {
        if (targetFrame == Time.frameCount) return target;
        targetFrame = Time.frameCount;
        target = null;
        var hit = EventSystem.current.RaycastTop(new Vector2(Input.mousePosition.X, Input.mousePosition.Y));
        for (var t = hit?.transform; t != null && target == null; t = t.parent)
            target = t.gameObject.GetComponent<ScrollSnapRectBase>();
        if (target == null)
        {
            ScrollSnapRectBase? only = null;
            int count = 0;
            for (int i = 0; i < Live.Count; i++)
                if (!Live[i].IsDestroyed && Live[i].isActiveAndEnabled) { only = Live[i]; count++; }
            if (count == 1) target = only;
        }
        return target;
    }

    internal static void ResetStatics()
    {
        Live.Clear();
        targetFrame = -1;
        target = null;
    }
}
