/*
 * Renders each weapon's picture at 64 by 64 and checks that it is neither empty nor full, and that
 * no two are alike.
 */
using TALMOR.Duskhand;

namespace Game.Tests.Economy;

[Collection("Engine")]
public sealed class WeaponPictureTests
{
    [Fact]
    public void Each_weapon_is_drawn_from_its_model_into_a_picture_of_its_own()
    {
        using var world = new GameWorld();
        var pictures = Enum.GetValues<Weapons>().Select(w => WeaponPictures.Render(w, 64)).ToArray();

        foreach (var picture in pictures)
        {
            var covered = 0;
            // Pixels take four bytes with the opacity last, so the loop starts at 3. The share
            // allowed below is about 328 to 2867 of the 4096 pixels.
            for (var i = 3; i < picture.Pixels.Length; i += 4)
                if (picture.Pixels[i] > 128) covered++;
            var share = covered / (64f * 64f);
            Assert.InRange(share, 0.08f, 0.7f);
            // The first pixel is a corner and must be fully transparent, so the background is not
            // drawn.
            Assert.Equal(0, picture.Pixels[3]);
        }
        // Arrays compare by reference, so the bytes are turned into text for Distinct to compare
        // their content.
        Assert.Equal(4, pictures.Select(p => Convert.ToBase64String(p.Pixels)).Distinct().Count());
    }
}
