using Engine;
using Engine.Physics;

namespace Game;

/// <summary>A test aid with no part in the game: it logs "Animal" when its object collides with an animal.</summary>
public sealed class CollisionTest : Component
{
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Object.Tag == GameTags.Animal) Log.Error("Animal");
    }
}
