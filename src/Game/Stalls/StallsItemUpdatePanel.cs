using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// The food-court panel: one row per stall, the open stalls' rows first. Each time it shows, the rows look
/// at their stalls' lock icons and the panel lays the rows out in its six slots.
/// </summary>
public sealed class StallsItemUpdatePanel : Component
{
    // The six row slots, top to bottom.
    public UIElement? FirstPosition;
    public UIElement? SecondPosition;
    public UIElement? ThirdPosition;
    public UIElement? FourthPosition;
    public UIElement? FifthPosition;
    public UIElement? SixthPosition;
    /// <summary>The rows, each carrying a <see cref="StallsLockCheckScript"/>.</summary>
    public List<SceneObject?> Stalls = new();

    private readonly List<SceneObject?> order = new();

    protected override void OnSwitchOn()
    {
        for (int i = 0; i < Stalls.Count; i++)
            Stalls[i]?.GetComponent<StallsLockCheckScript>()?.Refresh();
        SortPositions();
    }

    /// <summary>Puts the open stalls' rows first and places the first six rows in the slots.</summary>
    public void SortPositions()
    {
        order.Clear();
        // Open rows first, then the locked ones, each in scene order (a stable order reads calmer).
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < Stalls.Count; i++)
            {
                var row = Stalls[i];
                bool open = row.Exists() && row.GetComponent<StallsLockCheckScript>() is { IsUnlocked: true };
                if (open == (pass == 0)) order.Add(row);
            }
        Stalls.Clear();
        Stalls.AddRange(order);
        UIElement?[] slots = [FirstPosition, SecondPosition, ThirdPosition, FourthPosition, FifthPosition, SixthPosition];
        for (int i = 0; i < slots.Length && i < Stalls.Count; i++)
        {
            var row = Stalls[i].Exists() ? Stalls[i]!.GetComponent<UIElement>() : null;
            var slot = slots[i];
            if (row is not null && slot is not null) row.Position = slot.Position;
        }
    }
}

/// <summary>A row of the food-court panel: it counts as open once its stall's lock icon is hidden, for good.</summary>
public sealed class StallsLockCheckScript : Component
{
    /// <summary>The lock icon of the row's stall.</summary>
    public SceneObject? lockIcon;
    public bool IsUnlocked;

    protected override void OnSwitchOn() => Refresh();

    /// <summary>An existing lock icon that is hidden marks the stall open.</summary>
    public void Refresh()
    {
        if (lockIcon.Exists() && !lockIcon.ActiveSelf) IsUnlocked = true;
    }
}
