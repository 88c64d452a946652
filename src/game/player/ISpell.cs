namespace TALMOR.Duskhand;

public interface ISpell
{
    /// <summary>Launches the spell.</summary>
    void OnSpellCast();
}
