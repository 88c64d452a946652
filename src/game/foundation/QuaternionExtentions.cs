namespace TALMOR.Duskhand;

public static class QuaternionExtentions
{
    /// <summary>Rotates by Euler angles in degrees about the object's own axes or the world's.</summary>
    public static Transform RotateThis(this Transform transform, Vector3 euler, Space relative)
    {
        transform.Rotate(euler, relative);
        return transform;
    }

    /// <summary>Sets the world Euler angles in degrees.</summary>
    public static void With(this Transform transform, float x, float y, float z) => transform.EulerAngles = new Vector3(x, y, z);

    /// <summary>Rolls a spell to lie as its kind flies: 90° for the sword, flat for the glaive and the super tonfa.</summary>
    public static void RotateWithSpellIndex(this Transform transform, int spellIndex)
    {
        float roll;
        switch ((Spells)spellIndex)
        {
            case Spells.Sword:
                roll = 90f;
                break;
            case Spells.Glaive:
            case Spells.SuperTonfa:
                roll = 0f;
                break;
            default:
                return;
        }
        var angles = transform.EulerAngles;
        transform.EulerAngles = new Vector3(angles.X, angles.Y, roll);
    }
}
