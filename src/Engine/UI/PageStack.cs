namespace Engine.UI;

/// <summary>
/// The pages of a screen as a stack: only the top page is shown; <see cref="Push"/> opens a page over the current one,
/// <see cref="Back"/> returns to the one before. The "Cancel" input (Escape, the pad's back button) goes back: through
/// the top page's own back button when it has one (so the page decides, and a disabled back button keeps the page),
/// else straight down the stack. The root page is never popped.
/// </summary>
public sealed class PageStack : Component
{
    public const string CancelButton = "Cancel";

    private readonly List<Page> _pages = [];

    /// <summary>Whether the "Cancel" input goes back.</summary>
    public bool BackOnCancel { get; set; } = true;

    public Page? Current => _pages.Count > 0 ? _pages[^1] : null;

    public Page? Root => _pages.Count > 0 ? _pages[0] : null;

    public int Depth => _pages.Count;

    public IReadOnlyList<Page> Pages => _pages;

    /// <summary>Raised after each change with the page left and the page entered (either may be null).</summary>
    public event Action<Page?, Page?>? Changed;

    /// <summary>Closes every page and shows <paramref name="root"/> alone.</summary>
    public void SetRoot(Page root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var left = Current;
        foreach (var page in _pages)
        {
            if (page != root)
            {
                Hide(page);
            }
        }

        _pages.Clear();
        _pages.Add(root);
        if (left != root)
        {
            Show(root);
        }

        Raise(left == root ? null : left, left == root ? null : root);
    }

    /// <summary>Opens <paramref name="page"/> over the current one; a page already on the stack is returned to instead.</summary>
    public void Push(Page page)
    {
        ArgumentNullException.ThrowIfNull(page);
        if (Current == page)
        {
            return;
        }

        var index = _pages.IndexOf(page);
        if (index >= 0)
        {
            PopTo(index);
            return;
        }

        var left = Current;
        if (left is not null)
        {
            Hide(left);
        }

        _pages.Add(page);
        Show(page);
        Raise(left, page);
    }

    /// <summary>Shows <paramref name="page"/> in place of the current page (the root stays below).</summary>
    public void Replace(Page page)
    {
        ArgumentNullException.ThrowIfNull(page);
        if (_pages.Count <= 1)
        {
            Push(page);
            return;
        }

        if (Current == page)
        {
            return;
        }

        var left = Current!;
        Hide(left);
        _pages.RemoveAt(_pages.Count - 1);
        _pages.Remove(page);
        _pages.Add(page);
        Show(page);
        Raise(left, page);
    }

    /// <summary>Closes the top page; false at the root.</summary>
    public bool Back()
    {
        if (_pages.Count <= 1)
        {
            return false;
        }

        PopTo(_pages.Count - 2);
        return true;
    }

    /// <summary>Closes every page above the root.</summary>
    public void BackToRoot()
    {
        if (_pages.Count > 1)
        {
            PopTo(0);
        }
    }

    /// <summary>Whether <paramref name="page"/> is the current page.</summary>
    public bool IsCurrent(Page page) => Current == page;

    protected internal override void Update()
    {
        if (!BackOnCancel || Current is not { } top || !App.Input.GetButtonDown(CancelButton))
        {
            return;
        }

        if (top.BackButton is { } button)
        {
            if (button.IsInteractable())
            {
                button.Click();
            }

            return;
        }

        Back();
    }

    private void PopTo(int index)
    {
        var left = Current!;
        Hide(left);

        // The pages between were hidden (and told so) when they were covered.
        _pages.RemoveRange(index + 1, _pages.Count - index - 1);
        var entered = _pages[index];
        Show(entered);
        Raise(left, entered);
    }

    private static void Show(Page page)
    {
        page.GameObject.SetActive(true);
        page.RaiseEntered();
    }

    private static void Hide(Page page)
    {
        page.RaiseLeft();
        page.GameObject.SetActive(false);
    }

    private void Raise(Page? left, Page? entered)
    {
        if (left is null && entered is null)
        {
            return;
        }

        try
        {
            Changed?.Invoke(left, entered);
        }
        catch (Exception ex)
        {
            App.Log.Exception(ex);
        }
    }
}
