/*
 * Drives a small headless world through changes and, after each frame, compares the renderer's
 * records with the live shapes. Fixture builds the world, its Frame steps the host and then
 * collects the world into the scene, and AssertCurrent does the comparing. One test repeats a
 * named change over four frames, the other mixes random changes over 300. Changes have to be made
 * before Frame, because the records catch up only in Collect while AssertCurrent reads the shapes
 * directly.
 */
using System.Numerics;
using Desktop.Raylib.Rendering;
using Engine;
using Engine.Hosting;
using Engine.Rendering;

namespace Desktop.Tests.Rendering;

/// <summary>
/// The renderer reads only the shapes the world lists as changed, and a character whose body and limbs all
/// moved is gathered once: whatever changes, after each frame's read the renderer's record of every shown
/// shape is the shape as it is now (place, colours, layer), and nothing hidden or gone is still drawn.
/// </summary>
public class ChangedShapeSyncTests
{
    private sealed class Fixture
    {
        public readonly HeadlessHost Host;
        public readonly FrameScene Scene = new();
        public readonly List<SceneObject> Roots = new();
        /// <summary>
        /// Three per walker in order, so walker c owns 3c to 3c + 2: index 4 is walker 1's middle
        /// limb, and index 2 is walker 0's last, which hangs under Bare.
        /// </summary>
        public readonly List<SceneObject> Limbs = new();
        /// <summary>One object with two shapes (a hat and its band).</summary>
        public SceneObject Hat = null!;
        public SceneObject Template = null!;

        public Fixture()
        {
            Host = new HeadlessHost().Load(w =>
            {
                w.CreateObject("Camera").AddComponent<Camera>();
                for (int c = 0; c < 4; c++)
                {
                    var root = w.CreateObject($"Walker {c}");
                    root.Transform.Position = new Vector3(c * 3f, 0, 10);
                    var body = w.CreateObject("Body", root);
                    body.AddComponent<ShapeRenderer>().Kind = PrimitiveKind.Capsule;
                    body.Transform.LocalPosition = new Vector3(0, 1, 0);
                    var bare = w.CreateObject("Bare", body); // no shape of its own, one under it
                    for (int l = 0; l < 3; l++)
                    {
                        var limb = w.CreateObject($"Limb {l}", l == 2 ? bare : body);
                        limb.Transform.LocalPosition = new Vector3(l - 1, 0.5f, 0);
                        var s = limb.AddComponent<ShapeRenderer>();
                        s.Kind = PrimitiveKind.Sphere;
                        s.Size = new Vector3(0.3f);
                        Limbs.Add(limb);
                    }
                    Roots.Add(root);
                }
                Hat = w.CreateObject("Hat", Limbs[0]);
                Hat.AddComponent<ShapeRenderer>().Kind = PrimitiveKind.Cone;
                var band = Hat.AddComponent<ShapeRenderer>();
                band.Kind = PrimitiveKind.Torus;
                band.Color = new Color(1, 0, 0);
                Template = w.CreateTemplate("Walker template");
                w.CreateObject("Head", Template).AddComponent<ShapeRenderer>();
            });
            // Collects once before a test changes anything, so later changes act on shapes already
            // read, not on new ones.
            Frame();
        }

        public World World => Host.World;
        public StaticBatcher Static => Scene.Shapes.Static;

        public void Frame()
        {
            Host.Step();
            Scene.Collect(World);
        }

        /// <summary>Every shape the world shows has one record, as it is now; the renderer draws no other.</summary>
        public void AssertCurrent(string when)
        {
            int shown = 0;
            // Inactive shapes are included so that one still drawn after being hidden fails too.
            foreach (var s in World.FindComponents<ShapeRenderer>(includeInactive: true))
            {
                bool on = s.IsAlive && s.Enabled && s.Object.ActiveInHierarchy;
                int slot = s.RendererSlot;
                // A slot number alone proves nothing: the record must name this very shape as its
                // owner and be marked drawn. The sign is tested first because a negative slot
                // cannot index the table.
                bool recorded = slot >= 0 && ReferenceEquals(Static[slot].Owner, s) && Static[slot].Drawn;
                Assert.True(on == recorded, $"{when}: {s.Object.Name} shown {on}, drawn {recorded}");
                if (!on) continue;
                shown++;
                ref var e = ref Static[slot];
                Assert.True(InstancePacking.Pack(s.ShapeToWorld, s.Color, s.Emission, s.Unlit) == e.Packed, $"{when}: {s.Object.Name} drawn stale");
                // Layer and kind are not passed to Pack, so they need their own checks.
                Assert.Equal(s.Object.Layer, e.Layer);
                Assert.Equal(s.Kind, e.Kind);
            }
            // The loop visits only shapes the world still finds; a record left drawn for a
            // destroyed one shows up here as a higher count.
            Assert.Equal(shown, Static.DrawnCount);
        }
    }

    /// <summary>
    /// Each name must match a case in the switch below. One without a case would only turn the
    /// limbs and could pass without testing its change.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "walk", "limbs and walk", "limb only", "under a bare part", "recolour", "hide", "show", "first of two shapes off",
        "second of two shapes off", "both shapes off and one on", "reparent", "reparent then move old parent",
        "destroy limb", "destroy walker", "template copy", "layer", "resize",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_shown_shape_is_drawn_as_it_is_now_after_any_change(string change)
    {
        var f = new Fixture();
        var w = f.World;
        SceneObject? copy = null;
        for (int frame = 0; frame < 4; frame++)
        {
            // The walkers breathe every frame, whatever else happens: limbs turn, bodies bob.
            for (int i = 0; i < f.Limbs.Count; i++) f.Limbs[i].Transform.LocalRotation = MathUtil.Yaw(frame * 7 + i);
            // Four frames and four walkers, so each walker is picked once.
            var walker = f.Roots[frame % f.Roots.Count];
            switch (change)
            {
                case "walk": walker.Transform.Position += new Vector3(0.1f, 0, 0.2f); break;
                case "limbs and walk": foreach (var r in f.Roots) r.Transform.Rotation = MathUtil.Yaw(frame * 11); break;
                case "limb only": f.Limbs[4].Transform.LocalPosition += Vector3.UnitY; break;
                // The parent here is Bare, which has no shape, so the change has to reach the limb
                // through it.
                case "under a bare part": f.Limbs[2].Parent!.Transform.LocalRotation = MathUtil.Yaw(frame * 30 + 5); break;
                case "recolour": f.Limbs[1].GetComponent<ShapeRenderer>()!.Color = new Color(0, frame * 0.2f, 1); break;
                case "hide": if (frame == 1) walker.SetActive(false); break;
                // Moved while still hidden and shown in the same frame, so the old record's place
                // is already out of date when the walker returns.
                case "show": if (frame == 0) f.Roots[2].SetActive(false); if (frame == 2) { f.Roots[2].Transform.Position += Vector3.UnitX; f.Roots[2].SetActive(true); } break;
                case "first of two shapes off": if (frame == 1) Shapes(f.Hat)[0].Enabled = false; f.Roots[0].Transform.Position += Vector3.UnitZ; break;
                case "second of two shapes off": if (frame == 1) Shapes(f.Hat)[1].Enabled = false; f.Roots[0].Transform.Position += Vector3.UnitZ; break;
                case "both shapes off and one on":
                    var hat = Shapes(f.Hat);
                    if (frame == 1) { hat[0].Enabled = false; hat[1].Enabled = false; }
                    // The band was last drawn in frame 0 and the hat has risen in frames 1 and 2,
                    // so it must come back two steps higher.
                    if (frame == 2) hat[1].Enabled = true;
                    f.Hat.Transform.LocalPosition += Vector3.UnitY;
                    break;
                // Limbs[7] belongs to walker 2 (7 = 2 * 3 + 1), whose root moves every frame, so
                // the hat must follow its new parent.
                case "reparent": if (frame == 1) f.Hat.SetParent(f.Limbs[7]); f.Roots[2].Transform.Position += Vector3.UnitX; break;
                // The old root keeps moving while the new one turns; the hat must follow only the
                // new one.
                case "reparent then move old parent": if (frame == 1) f.Hat.SetParent(f.Roots[3]); f.Roots[0].Transform.Position += Vector3.UnitX; f.Roots[3].Transform.Rotation = MathUtil.Yaw(frame * 40); break;
                // The loop above still turns this limb in frames 2 and 3, so writing to a
                // destroyed object's transform is exercised as well.
                case "destroy limb": if (frame == 1) f.Limbs[3].Destroy(); break;
                case "destroy walker": if (frame == 1) f.Roots[0].Destroy(); break;
                case "template copy":
                    // The copy arrives under a root that moves in the same frame, so its first
                    // record must already include that move.
                    if (frame == 1) copy = w.Instantiate(f.Template, f.Roots[1]);
                    f.Roots[1].Transform.Position += Vector3.UnitZ;
                    break;
                case "layer": if (frame == 1) f.Limbs[5].Layer = 3; break;
                case "resize": f.Limbs[6].GetComponent<ShapeRenderer>()!.Size = new Vector3(0.3f + frame * 0.1f); break;
            }
            f.Frame();
            f.AssertCurrent($"{change}, frame {frame}");
        }
        // Without a shape in the copy, the case would pass with nothing new to check.
        if (change == "template copy") Assert.NotNull(copy?.GetComponentInChildren<ShapeRenderer>());
    }

    /// <summary>Over many frames of every kind of change at random, nothing drawn goes stale.</summary>
    [Fact]
    public void Nothing_goes_stale_over_many_frames_of_mixed_changes()
    {
        var f = new Fixture();
        // The fixed seed repeats the same choices on each run, so a failing frame number can be
        // reproduced.
        var random = new Random(11);
        var all = f.Roots.Concat(f.Limbs).Append(f.Hat).ToList();
        for (int frame = 0; frame < 300; frame++)
        {
            for (int k = 0; k < 4; k++)
            {
                var o = all[random.Next(all.Count)];
                if (!o.IsAlive) continue;
                switch (random.Next(8))
                {
                    case 0: o.Transform.LocalPosition += new Vector3(0.1f, 0, 0); break;
                    case 1: o.Transform.LocalRotation = MathUtil.Yaw(random.Next(360)); break;
                    case 2: o.SetActive(!o.ActiveSelf); break;
                    // Roots have no shape of their own, so a root picked here is left as it is.
                    case 3: if (o.GetComponent<ShapeRenderer>() is { } s) s.Enabled = !s.Enabled; break;
                    case 4: if (o.GetComponent<ShapeRenderer>() is { } c) c.Color = new Color((float)random.NextDouble(), 0.5f, 0.5f); break;
                    case 5:
                        var to = all[random.Next(all.Count)];
                        // Refuses the object itself and anything below it, since either would
                        // close a loop of parents: Limbs[0] cannot go under the hat while the hat
                        // hangs from it.
                        if (to.IsAlive && !IsUnder(to, o)) o.SetParent(to);
                        break;
                    // Possible only in frames 49, 99 and so on up to 299, which keeps the world
                    // from growing much.
                    case 6: if (frame % 50 == 49) f.World.Instantiate(f.Template, o); break;
                    case 7: o.Layer = random.Next(4); break;
                }
            }
            f.Frame();
            f.AssertCurrent($"frame {frame}");
        }
    }

    /// <summary>
    /// The hat cases index this list, so they depend on the order in which GetComponents fills it.
    /// </summary>
    private static List<ShapeRenderer> Shapes(SceneObject o)
    {
        var list = new List<ShapeRenderer>();
        o.GetComponents(list);
        return list;
    }

    /// <summary>
    /// The climb starts at the object itself, so an object counts as under itself, and it ends at a
    /// root, whose Parent is null.
    /// </summary>
    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent) if (ReferenceEquals(p, ancestor)) return true;
        return false;
    }
}
