using System.Numerics;
using Engine.Animation;

namespace Engine.Tests.Animation;

/// <summary>
/// A character built as the game builds one: a root with an animator and a poser, a body 0.9 m up with a head,
/// two arms and two legs under it, the limbs in the poser's order (body, head, left arm, right arm, left leg, right leg).
/// </summary>
internal static class PrimitivePerson
{
    public static (SceneObject Root, Animator Animator, CharacterPoser Poser, SceneObject[] Limbs) Build(
        World w, string name, float x, AnimatorController controller)
    {
        var root = w.CreateObject(name);
        root.Transform.Position = new Vector3(x, 0, 0);
        var body = w.CreateObject("Body", root);
        body.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        var head = w.CreateObject("Head", body);
        head.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
        var leftArm = w.CreateObject("LeftArm", body);
        leftArm.Transform.LocalPosition = new Vector3(-0.3f, 0.6f, 0);
        var rightArm = w.CreateObject("RightArm", body);
        rightArm.Transform.LocalPosition = new Vector3(0.3f, 0.6f, 0);
        var leftLeg = w.CreateObject("LeftLeg", body);
        var rightLeg = w.CreateObject("RightLeg", body);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        var poser = root.AddComponent<CharacterPoser>();
        (poser.Body, poser.Head, poser.LeftArm, poser.RightArm, poser.LeftLeg, poser.RightLeg) = (body, head, leftArm, rightArm, leftLeg, rightLeg);
        return (root, animator, poser, [body, head, leftArm, rightArm, leftLeg, rightLeg]);
    }
}
