using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The dog street artist earns by itself: every 30 s a cash note leaves it (1 unit above it) and lands in its
/// own cash pile, adding <see cref="streetArtistTicketPrice"/> to the pile, whether or not the player is near.
/// </summary>
public sealed class DogStreetArtist : Component
{
    /// <summary>Seconds between two drops; the first comes this long after the park starts.</summary>
    public const float DropSeconds = 30f;

    /// <summary>The dog; each note starts 1 unit above it.</summary>
    public SceneObject? streetArtist;
    /// <summary>The note of each drop.</summary>
    [Template]
    public SceneObject? cashPrefab;
    /// <summary>The object carrying the dog's cash pile.</summary>
    public SceneObject? cashCollector_Trigger;
    /// <summary>What each drop adds to the pile.</summary>
    public int streetArtistTicketPrice;

    /// <summary>Drops made in this session.</summary>
    public int Drops { get; private set; }

    protected override void OnFirstFrame() => StartRoutine(waitForInstantiateCashFromStreetArtist());

    private IEnumerator<WaitFor> waitForInstantiateCashFromStreetArtist()
    {
        while (true)
        {
            yield return WaitFor.Seconds(DropSeconds);
            var pile = cashCollector_Trigger.Exists() ? cashCollector_Trigger.GetComponent<CashCollectorTrigger>() : null;
            if (pile is null || !streetArtist.Exists())
            {
                Log.Warning($"Dog artist '{Name}': no dog or no cash pile; the drop is skipped");
                continue;
            }
            pile.TakePayment(Math.Max(0, streetArtistTicketPrice), streetArtist.Transform.Position + new Vector3(0f, 1f, 0f), cashPrefab);
            Drops++;
        }
    }
}
