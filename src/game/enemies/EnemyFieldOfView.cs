namespace TALMOR.Duskhand;

/// <summary>An enemy's eyes: the first target it sees once play has started becomes its controller's target for good.</summary>
public class EnemyFieldOfView : FieldOfView
{
    internal EnemyController? m_EnemyController;

    protected override void FindPlayer()
    {
    }

    protected override void CheckTarget()
    {
        if (visibleTargets.Count == 0 || !m_EnemyController.IsLive() || !m_EnemyController.IsAwake || m_EnemyController.m_Target.IsLive()) return;
        m_EnemyController.m_Target = visibleTargets[0];
    }
}
