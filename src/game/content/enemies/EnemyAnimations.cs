using Duskhand.Platform.Animation;

namespace TALMOR.Duskhand;

/// <summary>
/// The enemies' animator controller: idle, run and attack states driven by the bools "Run" and "Attack". The clips
/// swing the model's limb pivots and bob its torso; the attack clip calls the
/// event operation <c>Attack</c> (a blow) or <c>ThrowShuriken</c> (a throw) on the animated model.
/// </summary>
internal static class EnemyAnimations
{
    private const string Run = "Run";
    private const string Attack = "Attack";

    public static AnimatorController Controller(bool closeCombat)
    {
        var controller = new AnimatorController(closeCombat ? "CloseCombatEnemy" : "RangedEnemy");
        controller.AddBool(Run).AddBool(Attack);
        var idle = controller.AddState("Idle", IdleClip());
        var run = controller.AddState(Run, RunClip());
        var attack = controller.AddState(Attack, closeCombat ? BlowClip() : ThrowClip());
        controller.AddTransition(idle, run).WhenTrue(Run).WithDuration(0.1f);
        controller.AddTransition(idle, attack).WhenTrue(Attack).WithDuration(0.1f);
        controller.AddTransition(run, attack).WhenTrue(Attack).WithDuration(0.1f);
        controller.AddTransition(run, idle).WhenFalse(Run).WhenFalse(Attack).WithDuration(0.2f);
        controller.AddTransition(attack, run).WhenTrue(Run).WithDuration(0.1f);
        controller.AddTransition(attack, idle).WhenFalse(Run).WhenFalse(Attack).WithDuration(0.2f);
        return controller;
    }

    private static AnimationClip IdleClip()
    {
        var clip = new AnimationClip("Idle", 2f, looping: true);
        clip.Position(EnemyModels.Torso).Add(0, EnemyModels.TorsoPosition).Add(1, EnemyModels.TorsoPosition + new Vector3(0, 0.015f, 0)).Add(2, EnemyModels.TorsoPosition).Smooth();
        clip.Rotation(EnemyModels.ArmL).Add(0, new Vector3(0, 0, -6)).Add(1, new Vector3(0, 0, -9)).Add(2, new Vector3(0, 0, -6)).Smooth();
        clip.Rotation(EnemyModels.ArmR).Add(0, new Vector3(0, 0, 6)).Add(1, new Vector3(0, 0, 9)).Add(2, new Vector3(0, 0, 6)).Smooth();
        return clip;
    }

    // Legs swing about the hips and the arms the other way, two steps a pass.
    private static AnimationClip RunClip()
    {
        const float length = 0.6f;
        var clip = new AnimationClip(Run, length, looping: true);
        Swing(clip.Rotation(EnemyModels.LegL), length, 35f, 0f);
        Swing(clip.Rotation(EnemyModels.LegR), length, -35f, 0f);
        Swing(clip.Rotation(EnemyModels.ArmL), length, -40f, -6f);
        Swing(clip.Rotation(EnemyModels.ArmR), length, 40f, 6f);
        var bob = EnemyModels.TorsoPosition;
        clip.Position(EnemyModels.Torso).Add(0, bob).Add(length / 4, bob + new Vector3(0, 0.05f, 0)).Add(length / 2, bob)
            .Add(3 * length / 4, bob + new Vector3(0, 0.05f, 0)).Add(length, bob).Smooth();
        return clip;
    }

    private static void Swing(RotationCurve curve, float length, float degrees, float roll)
    {
        curve.Add(0, new Vector3(degrees, 0, roll)).Add(length / 2, new Vector3(-degrees, 0, roll)).Add(length, new Vector3(degrees, 0, roll)).Smooth();
    }

    // The right arm rises over the head and strikes down in front; the blow lands as it passes the chest.
    private static AnimationClip BlowClip()
    {
        var clip = new AnimationClip(Attack, 0.8f, looping: true);
        clip.Rotation(EnemyModels.ArmR).Add(0, new Vector3(-20, 0, 6)).Add(0.25f, new Vector3(-165, 0, 10)).Add(0.4f, new Vector3(-45, 0, 0))
            .Add(0.8f, new Vector3(-20, 0, 6));
        clip.Rotation(EnemyModels.ArmL).Add(0, new Vector3(-30, 0, -10)).Add(0.8f, new Vector3(-30, 0, -10));
        clip.Rotation(EnemyModels.Torso).Add(0, Vector3.Zero).Add(0.25f, new Vector3(-8, 0, 0)).Add(0.4f, new Vector3(12, 0, 0)).Add(0.8f, Vector3.Zero).Smooth();
        clip.AddEvent(0.35f, "Attack");
        return clip;
    }

    // The right arm draws back behind the shoulder and flings forward; the shuriken leaves the hand at the front.
    private static AnimationClip ThrowClip()
    {
        var clip = new AnimationClip(Attack, 1.4f, looping: true);
        clip.Rotation(EnemyModels.ArmR).Add(0, new Vector3(-20, 0, 6)).Add(0.45f, new Vector3(-170, 0, 20)).Add(0.6f, new Vector3(-80, 0, 0))
            .Add(1.0f, new Vector3(-30, 0, 6)).Add(1.4f, new Vector3(-20, 0, 6)).Smooth();
        clip.Rotation(EnemyModels.ArmL).Add(0, new Vector3(-60, 0, -10)).Add(1.4f, new Vector3(-60, 0, -10));
        clip.Rotation(EnemyModels.Torso).Add(0, Vector3.Zero).Add(0.45f, new Vector3(0, 20, 0)).Add(0.6f, new Vector3(8, -15, 0)).Add(1.4f, Vector3.Zero).Smooth();
        clip.AddEvent(0.6f, "ThrowShuriken");
        return clip;
    }
}
