using System.Numerics;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Look;

/// <summary>The game's particle effects: the crackers' confetti, the sparkle burst and the pen's dust.</summary>
public static class ParticlePresets
{
    /// <summary>A cracker: a short burst of confetti shot towards <paramref name="direction"/> degrees, falling back.</summary>
    public static ParticleSystem Confetti(Transform root, string name, Vector2 pos, float direction)
    {
        var ps = UiKit.Node(root, name, pos, Vector2.Zero).AddComponent<ParticleSystem>();
        ps.Sprite = GameArt.Confetti();
        ps.Colors = [Palette.Coral, Palette.Sun, Palette.Teal, Palette.Sky, Palette.Leaf, Palette.Lilac];
        ps.EmissionRate = 420;
        ps.StartLifetime = 1.9f;
        ps.StartSpeedMin = 700;
        ps.StartSpeedMax = 1600;
        ps.StartSizeMin = 22;
        ps.StartSizeMax = 36;
        ps.Direction = direction;
        ps.Spread = 26;
        ps.Gravity = new Vector2(0, -1250);
        ps.MaxParticles = 220;
        ps.GameObject.AddComponent<ParticleBurst>().Duration = 0.2f;
        return ps;
    }

    /// <summary>Stars flying out all round, briefly.</summary>
    public static ParticleSystem Sparkles(Transform root, string name, Vector2 pos)
    {
        var ps = UiKit.Node(root, name, pos, Vector2.Zero).AddComponent<ParticleSystem>();
        ps.Sprite = SpriteFactory.Star(64);
        ps.Colors = [Palette.Sun, Color.White, Palette.Sun];
        ps.EmissionRate = 300;
        ps.StartLifetime = 0.9f;
        ps.StartSpeedMin = 260;
        ps.StartSpeedMax = 700;
        ps.StartSizeMin = 30;
        ps.StartSizeMax = 60;
        ps.Spread = 180;
        ps.Gravity = Vector2.Zero;
        ps.MaxParticles = 80;
        ps.GameObject.AddComponent<ParticleBurst>().Duration = 0.12f;
        return ps;
    }

    /// <summary>The pencil's dust while it draws; the line drawer moves and plays it.</summary>
    public static ParticleSystem Dust(Transform root, Vector2 pos)
    {
        var ps = UiKit.Node(root, "Dust", pos, Vector2.Zero).AddComponent<ParticleSystem>();
        ps.Sprite = SpriteFactory.Circle(32);
        ps.Colors = [.. PenInk.Default.Dust];
        ps.EmissionRate = 70;
        ps.StartLifetime = 0.5f;
        ps.StartSpeedMin = 40;
        ps.StartSpeedMax = 140;
        ps.StartSizeMin = 8;
        ps.StartSizeMax = 20;
        ps.Gravity = new Vector2(0, -260);
        ps.MaxParticles = 120;
        return ps;
    }

    /// <summary>The new pen's sparkles: nothing until a burst is asked for.</summary>
    public static ParticleSystem GiftSparkles(Transform parent, string name, Vector2 pos)
    {
        var go = UiKit.Node(parent, name, pos, Vector2.Zero);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Sprite = Resources.LoadSprite("coins/sparkle") ?? SpriteFactory.Star(64);
        ps.Colors = [Palette.Sun, Color.White, Palette.Coral, Palette.Teal];
        ps.EmissionRate = 0;
        ps.StartSpeedMin = 260; ps.StartSpeedMax = 620;
        ps.StartSizeMin = 22; ps.StartSizeMax = 46;
        ps.StartLifetime = 1.0f;
        ps.Gravity = new Vector2(0, -420);
        return ps;
    }

    /// <summary>Stars out of a newly bought room item: a burst per purchase, nothing in between.</summary>
    public static ParticleSystem RoomBurst(Transform parent)
    {
        var go = UiKit.Node(parent, "NewItemEffect", Vector2.Zero, Vector2.Zero);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Sprite = Resources.LoadSprite("rooms/fx/star") ?? SpriteFactory.Star(64);
        ps.Colors = [Palette.Sun, Palette.Coral, Palette.Teal, Palette.Sky, Palette.Lilac, Color.White];
        ps.EmissionRate = 0; // a burst per purchase, nothing in between
        ps.StartSpeedMin = 320; ps.StartSpeedMax = 820;
        ps.StartSizeMin = 24; ps.StartSizeMax = 52;
        ps.StartLifetime = 1.1f;
        ps.Gravity = new Vector2(0, -1100);
        return ps;
    }
}
