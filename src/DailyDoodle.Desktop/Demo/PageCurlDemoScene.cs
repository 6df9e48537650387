using System.Collections;
using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Navigation;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Desktop.Demo;

/// <summary>The toolkit demo with a page turn one second in: the old screen curls away over a recoloured one.</summary>
public static class PageCurlDemoScene
{
    public static void Build(Scene scene)
    {
        DemoScene.Build(scene);
        var overlay = Canvas.Create("PageCurlCanvas", 50);
        var (_, flip) = PageCurlOverlay.Build(overlay.Transform);
        overlay.GameObject.AddComponent<Trigger>().Flip = flip;
    }

    private sealed class Trigger : Behaviour
    {
        public StageFlip? Flip;

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            yield return new WaitForSeconds(1f);
            Flip!.FlipRightPage();
            // change the screen beneath after the capture, as the next day would
            yield return null;
            yield return null;
            foreach (var root in Engine.Current.Scenes.Active.RootObjects)
                if (root.Name == "DemoCanvas" && root.Transform.Find("Background")?.GameObject.GetComponent<Image>() is { } bg)
                    bg.Color = Palette.MintPale;
        }
    }
}
