namespace TALMOR.Duskhand;

/// <summary>A prop that thuds whenever it collides with anything.</summary>
public class PropCollisionSound : Behaviour
{
    protected override void OnCollisionEntered(Collision collision) => GameController.Instance.PlayRandomThudSound();
}
