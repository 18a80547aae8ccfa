using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Game;
using static Content.Build;

namespace Content.Templates;

/// <summary>
/// The visitors' templates, built from primitives: a body, a head, arms and legs posed from the animator, a
/// thought bubble above the head and a hand point for bought food. Each look has its own clothes, size and
/// headwear; the VIP looks wear dark suits and gold. Every template walks on a navigation agent, carries a
/// trigger capsule for the ride entries and the park exit, and sits on the visitors' layer.
/// </summary>
public static class VisitorTemplates
{
    /// <summary>The visitors' physics layer; visitors never test one another.</summary>
    public const int VisitorLayer = 9;
    /// <summary>How fast a visitor walks (a VIP walks a little slower); the faster-visitors power-up returns them to it.</summary>
    public const float VisitorSpeed = 3.4f;

    public enum Hat { None, Cap, Boater, Beanie, TopHat }

    public sealed record Look(string Name, Color Shirt, Color Trousers, Color Skin, Color Hair, float Height, float Build, Hat Hat, Color HatColor);

    /// <summary>Ordinary visitors.</summary>
    public static readonly Look[] Looks =
    [
        new("Red shirt", Color.Hex("#E63946"), Color.Hex("#1D3557"), Color.Hex("#F1C27D"), Color.Hex("#3B2A1A"), 1.00f, 1.00f, Hat.Cap, Color.Hex("#F4A261")),
        new("Teal top", Color.Hex("#2A9D8F"), Color.Hex("#6C584C"), Color.Hex("#C68642"), Color.Hex("#111111"), 0.94f, 0.95f, Hat.None, Color.Clear),
        new("Yellow tee", Color.Hex("#FFB703"), Color.Hex("#023047"), Color.Hex("#FFDBAC"), Color.Hex("#A0522D"), 1.06f, 1.05f, Hat.Boater, Color.Hex("#E9D8A6")),
        new("Purple hoodie", Color.Hex("#7B2CBF"), Color.Hex("#3C3C3C"), Color.Hex("#8D5524"), Color.Hex("#1B1B1B"), 0.98f, 1.12f, Hat.Beanie, Color.Hex("#F72585")),
        new("Child", Color.Hex("#90BE6D"), Color.Hex("#277DA1"), Color.Hex("#E0AC69"), Color.Hex("#6F4E37"), 0.72f, 0.85f, Hat.Cap, Color.Hex("#F94144")),
        new("Orange jacket", Color.Hex("#F3722C"), Color.Hex("#495057"), Color.Hex("#F1C27D"), Color.Hex("#D4A373"), 1.03f, 1.00f, Hat.None, Color.Clear),
    ];

    /// <summary>VIP clients.</summary>
    public static readonly Look[] VipLooks =
    [
        new("VIP suit", Color.Hex("#14213D"), Color.Hex("#0B0B0B"), Color.Hex("#F1C27D"), Color.Hex("#222222"), 1.04f, 1.00f, Hat.TopHat, Color.Hex("#0B0B0B")),
        new("VIP gown", Color.Hex("#9D0208"), Color.Hex("#6A040F"), Color.Hex("#C68642"), Color.Hex("#2B2118"), 1.00f, 0.95f, Hat.None, Color.Clear),
    ];

    /// <summary>The visitors' controllers: each has the walking and food flags, and its own way of standing.</summary>
    public static AnimatorController[] Controllers() =>
    [
        Controller("Visitor idle", "Idle"),
        Controller("Visitor talker", "Idle talk"),
        Controller("Visitor waver", "Idle wave"),
    ];

    private static AnimatorController Controller(string name, string idle) =>
        new AnimatorController(name, idle).WithStates(idle, "Walking").WithBool(VisitorTags.IsWalking).WithBool(VisitorTags.isDrinking).WithBool(RidesEntryPoint_Handler.IsSitting);

    /// <summary>Builds one template per look (ordinary and VIP) and gives them, with the controllers, to the hub.</summary>
    public static void Build(World world, GameplayScript_Handler hub)
    {
        var controllers = Controllers();
        hub.AiControllers = controllers;
        // The bubbles' pictures by ride number: rides 0-9 and stalls 12-17 have one each.
        hub.AiThoughtBubblesSprites = Enumerable.Range(0, 18).Select(PictureNames.ThoughtForRide).ToList();
        foreach (var look in Looks) hub.aIPeoplesPrefab.Add(Create(world, look, vip: false, controllers[0]));
        foreach (var look in VipLooks) hub.vipAIPeoplesPrefab.Add(Create(world, look, vip: true, controllers[0]));
    }

    /// <summary>A visitor template of <paramref name="look"/>.</summary>
    public static SceneObject Create(World world, Look look, bool vip, AnimatorController controller)
    {
        var root = world.CreateTemplate((vip ? "VIP " : "Visitor ") + look.Name);
        root.Tag = VisitorTags.AIPerson;
        root.Layer = VisitorLayer;
        float h = look.Height, w = look.Build;

        var agent = root.AddComponent<NavAgent>();
        agent.Speed = vip ? 3.0f : VisitorSpeed;
        agent.StoppingDistance = 0.15f;
        agent.Radius = 0.3f * w;
        agent.AngularSpeed = 540f;

        var anim = root.AddComponent<Animator>();
        anim.Controller = controller;

        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        capsule.Radius = 0.3f * w;
        capsule.Height = 1.8f * h;
        capsule.Center = new Vector3(0, 0.9f * h, 0);

        var poser = Figure(world, root, look, anim);
        var rightArm = poser.RightArm!;
        if (vip) Shape(world, "Gold chain", PrimitiveKind.Torus, new Vector3(0, 1.4f * h, 0.1f), new Vector3(0.3f, 0.05f, 0.3f), Color.Hex("#FFD700"), root);
        poser.Speed = agent.Speed;

        var hand = world.CreateObject("Hand point", rightArm);
        hand.Transform.LocalPosition = new Vector3(0, -0.6f * h, 0.08f);

        var bubble = world.CreateObject("Thought bubble", root);
        bubble.Transform.LocalPosition = new Vector3(0, 2.35f * h + 0.25f, 0);
        var card = bubble.AddComponent<Billboard>();
        card.Size = new Vector2(0.9f, 0.9f);
        bubble.SetActive(false);

        var person = root.AddComponent<AIPerson_Park>();
        person.isVipPeople = vip;
        person.peopleThoughtBubble = bubble;
        person.AIHandParent = hand;
        person.speedToMoveTowardEntryPoint = 1.5f;
        return root;
    }

    /// <summary>
    /// A primitive person of <paramref name="look"/> under <paramref name="root"/>: body, head with face, hair and
    /// headwear, arms and legs hanging from their joints, posed from <paramref name="animator"/>. The player is
    /// built the same way.
    /// </summary>
    public static CharacterPoser Figure(World world, SceneObject root, Look look, Animator animator)
    {
        Content.Look.Shadows.Figure(root);
        float h = look.Height, w = look.Build;
        // Limbs hang from their joints, so the poser swings them about the shoulder, hip and neck.
        var body = Shape(world, "Body", PrimitiveKind.Capsule, new Vector3(0, 1.15f * h, 0), new Vector3(0.5f * w, 0.75f * h, 0.32f * w), look.Shirt, root).Object;
        var head = world.CreateObject("Head", root);
        head.Transform.LocalPosition = new Vector3(0, 1.55f * h, 0);
        Shape(world, "Face", PrimitiveKind.Sphere, new Vector3(0, 0.17f * h, 0), new Vector3(0.34f, 0.36f, 0.34f) * h, look.Skin, head);
        Shape(world, "Hair", PrimitiveKind.Sphere, new Vector3(0, 0.24f * h, -0.03f), new Vector3(0.36f, 0.26f, 0.36f) * h, look.Hair, head);
        Headwear(world, head, look, h);
        var poser = root.AddComponent<CharacterPoser>();
        poser.Body = body;
        poser.Head = head;
        poser.LeftArm = Limb(world, root, "Left arm", new Vector3(-0.31f * w, 1.45f * h, 0), 0.58f * h, 0.13f * w, look.Shirt, look.Skin);
        poser.RightArm = Limb(world, root, "Right arm", new Vector3(0.31f * w, 1.45f * h, 0), 0.58f * h, 0.13f * w, look.Shirt, look.Skin);
        poser.LeftLeg = Limb(world, root, "Left leg", new Vector3(-0.13f * w, 0.8f * h, 0), 0.8f * h, 0.17f * w, look.Trousers, Color.Hex("#2B2B2B"));
        poser.RightLeg = Limb(world, root, "Right leg", new Vector3(0.13f * w, 0.8f * h, 0), 0.8f * h, 0.17f * w, look.Trousers, Color.Hex("#2B2B2B"));
        poser.Animator = animator;
        return poser;
    }

    /// <summary>A limb: a pivot at the joint, a sleeve or trouser leg below it, and a hand or shoe at its end.</summary>
    private static SceneObject Limb(World world, SceneObject parent, string name, Vector3 joint, float length, float thickness, Color cloth, Color end)
    {
        var pivot = world.CreateObject(name, parent);
        pivot.Transform.LocalPosition = joint;
        Shape(world, "Sleeve", PrimitiveKind.Capsule, new Vector3(0, -length * 0.45f, 0), new Vector3(thickness, length * 0.85f, thickness), cloth, pivot);
        Shape(world, "End", PrimitiveKind.Sphere, new Vector3(0, -length, 0.02f), new Vector3(thickness, thickness * 0.9f, thickness * 1.3f), end, pivot);
        return pivot;
    }

    private static void Headwear(World world, SceneObject head, Look look, float h)
    {
        switch (look.Hat)
        {
            case Hat.Cap:
                Shape(world, "Cap", PrimitiveKind.Sphere, new Vector3(0, 0.3f * h, 0), new Vector3(0.37f, 0.16f, 0.37f) * h, look.HatColor, head);
                Shape(world, "Peak", PrimitiveKind.Box, new Vector3(0, 0.27f * h, 0.2f * h), new Vector3(0.26f, 0.03f, 0.16f) * h, look.HatColor, head);
                break;
            case Hat.Boater:
                Shape(world, "Brim", PrimitiveKind.Cylinder, new Vector3(0, 0.3f * h, 0), new Vector3(0.56f, 0.03f, 0.56f) * h, look.HatColor, head);
                Shape(world, "Crown", PrimitiveKind.Cylinder, new Vector3(0, 0.37f * h, 0), new Vector3(0.34f, 0.12f, 0.34f) * h, look.HatColor, head);
                break;
            case Hat.Beanie:
                Shape(world, "Beanie", PrimitiveKind.Sphere, new Vector3(0, 0.31f * h, 0), new Vector3(0.38f, 0.24f, 0.38f) * h, look.HatColor, head);
                break;
            case Hat.TopHat:
                Shape(world, "Brim", PrimitiveKind.Cylinder, new Vector3(0, 0.32f * h, 0), new Vector3(0.48f, 0.03f, 0.48f) * h, look.HatColor, head);
                Shape(world, "Crown", PrimitiveKind.Cylinder, new Vector3(0, 0.5f * h, 0), new Vector3(0.3f, 0.34f, 0.3f) * h, look.HatColor, head);
                Shape(world, "Band", PrimitiveKind.Cylinder, new Vector3(0, 0.37f * h, 0), new Vector3(0.31f, 0.05f, 0.31f) * h, Color.Hex("#FFD700"), head);
                break;
        }
    }
}
