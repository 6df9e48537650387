using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Navigation;

/// <summary>An image whose material's "_Flip" runs from 1 down to −1, after which the image hides itself.</summary>
public sealed class FlipTest : Behaviour
{
    public Image? _image;
    public float flipSpeed = 1f;

    public Image Image => _image ??= GetComponent<Image>()!;

    public void Flip()
    {
        Image.Material?.SetFloat("_Flip", 1f);
        GameObject.SetActive(true);
    }

    protected override void Update()
    {
        var mat = Image.Material;
        if (mat is null) return;
        float v = mat.GetFloat("_Flip");
        if (v > -1f) mat.SetFloat("_Flip", v - flipSpeed * Clock.DeltaTime);
        else GameObject.SetActive(false);
    }
}
