using System.Globalization;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The level grid in pages: as many entries as fit the grid show at once, and when there are more levels than
/// that, the page buttons beside the grid (or Page Up / Page Down, or the gamepad's shoulder buttons) turn the
/// pages. It opens on the page of the newest open level, where the focus starts. With every level on one page,
/// the page buttons and the page line stay hidden.
/// </summary>
public sealed class LevelPages : Behaviour
{
    /// <summary>One object per page, holding its entries.</summary>
    public GameObject[] Pages = Array.Empty<GameObject>();
    public GameObject? Previous, Next;
    public Text? PageText;
    public MissionOneSelection? Selection;

    /// <summary>The page shown now, from 0.</summary>
    public int Current { get; private set; }

    private bool _opened;

    /// <summary>How many entries one page holds.</summary>
    public static int EntriesPerPage => SelectionScene.Columns * SelectionScene.Rows;

    protected override void Update()
    {
        // On the first frame, once the selection has read the progress in its Start (it wakes after the grid).
        if (!_opened)
        {
            _opened = true;
            int newest = Math.Max(0, (Selection?.OpenEntries ?? 1) - 1);
            Show(newest / EntriesPerPage);
        }
        if (Pages.Length < 2) return;
        var input = GameHost.Current.Input;
        // Not while the loading panel is up: only the choosing state turns pages.
        if (Selection is { IsLoading: true }) return;
        if (input.GetKeyDown(KeyCode.PageDown) || input.GetKeyDown(KeyCode.JoystickButton5)) OnNextPage();
        else if (input.GetKeyDown(KeyCode.PageUp) || input.GetKeyDown(KeyCode.JoystickButton4)) OnPreviousPage();
    }

    public void OnNextPage() => Show(Current + 1);

    public void OnPreviousPage() => Show(Current - 1);

    /// <summary>Shows one page (clamped to the pages there are) and the page buttons that lead somewhere.</summary>
    public void Show(int page)
    {
        Current = Math.Clamp(page, 0, Math.Max(0, Pages.Length - 1));
        for (int i = 0; i < Pages.Length; i++)
            if (Pages[i].ActiveSelf != (i == Current)) Pages[i].SetActive(i == Current);
        bool paged = Pages.Length > 1;
        Previous?.SetActive(paged && Current > 0);
        Next?.SetActive(paged && Current < Pages.Length - 1);
        if (PageText is not null)
        {
            PageText.GameObject.SetActive(paged);
            PageText.Content = Strings.Format("select.page", Current + 1, Pages.Length);
        }
    }
}
