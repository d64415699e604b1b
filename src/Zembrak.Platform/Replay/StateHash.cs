/*
 * Folds a session's state into a 64-bit FNV-1a hash, which a recording stores at its end for
 * comparison. Of mixes the clock, the store and then the scene's object tree through MixObject;
 * the other Mix overloads break their values down to the long one, which feeds in the bytes. The
 * result depends on order, so changing what is mixed, or when, gives hashes that no longer match
 * recorded ones.
 */
using System.Globalization;
using System.Numerics;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Platform.Replay;

/// <summary>
/// One number for the state of a session's simulation: the clock, the progress keys the store's schema names, and
/// every object of the current scene with its activity, pose, body motion and label text, to the bit. Two runs that
/// end on the same number took the same path.
/// </summary>
public static class StateHash
{
    private const ulong offset_basis = 14695981039346656037UL;
    private const ulong prime = 1099511628211UL;

    /// <summary>
    /// Padded to 16 digits, so 255 gives 00000000000000ff; Load parses it back as hex.
    /// </summary>
    public static string Format(ulong hash) => hash.ToString("x16", CultureInfo.InvariantCulture);

    public static ulong Of(GameSession session)
    {
        ulong h = offset_basis;
        GameClock clock = session.Clock;
        Mix(ref h, clock.Frame);
        Mix(ref h, BitConverter.DoubleToInt64Bits(clock.Time));
        Mix(ref h, BitConverter.SingleToInt32Bits(clock.TimeScale));
        foreach (string key in session.Store.Schema.Keys)
        {
            Mix(ref h, key);
            Mix(ref h, session.Store.GetInt(key));
        }
        if (session.Scenes.Current is Scene scene)
        {
            Mix(ref h, scene.Name);
            foreach (SceneObject root in scene.Roots)
                MixObject(ref h, root);
        }
        return h;
    }

    private static void MixObject(ref ulong h, SceneObject o)
    {
        Mix(ref h, o.Name);
        Mix(ref h, o.Tag);
        Mix(ref h, (o.ActiveSelf ? 1 : 0) | (o.IsRemoved ? 2 : 0));
        ObjectFrame f = o.Frame;
        Mix(ref h, f.LocalPosition);
        Mix(ref h, f.LocalRotation);
        Mix(ref h, f.LocalScale);
        foreach (Component c in o.Components)
        {
            // Component kinds not listed here add nothing, so state held in another kind shows
            // only through what it changes elsewhere.
            switch (c)
            {
                case PhysicsBody body:
                    Mix(ref h, body.Velocity);
                    Mix(ref h, body.AngularVelocity);
                    break;
                case UiText text:
                    Mix(ref h, text.Text);
                    break;
                case UiSlider slider:
                    Mix(ref h, BitConverter.SingleToInt32Bits(slider.Value));
                    break;
            }
        }
        for (int i = 0; i < o.ChildCount; i++)
            MixObject(ref h, o.GetChild(i));
    }

    private static void Mix(ref ulong h, Vector3 v)
    {
        Mix(ref h, BitConverter.SingleToInt32Bits(v.X));
        Mix(ref h, BitConverter.SingleToInt32Bits(v.Y));
        Mix(ref h, BitConverter.SingleToInt32Bits(v.Z));
    }

    private static void Mix(ref ulong h, Quaternion q)
    {
        Mix(ref h, BitConverter.SingleToInt32Bits(q.X));
        Mix(ref h, BitConverter.SingleToInt32Bits(q.Y));
        Mix(ref h, BitConverter.SingleToInt32Bits(q.Z));
        Mix(ref h, BitConverter.SingleToInt32Bits(q.W));
    }

    /// <summary>
    /// The length closes the string: without it "ab" then "c" would mix the same values as "a" then
    /// "bc".
    /// </summary>
    private static void Mix(ref ulong h, string s)
    {
        foreach (char c in s)
            Mix(ref h, c);
        Mix(ref h, s.Length);
    }

    /// <summary>
    /// Shifting takes the lowest byte first, so the machine's byte order has no effect. Ints arrive
    /// widened with their sign: -1 mixes eight 0xff bytes. The multiplication has to wrap at 64
    /// bits.
    /// </summary>
    private static void Mix(ref ulong h, long v)
    {
        for (int i = 0; i < 8; i++)
        {
            h ^= (byte)(v >> (i * 8));
            h *= prime;
        }
    }
}
