namespace FruitVolley.Engine;

public sealed partial class World
{
    /// <summary>
    /// A short fingerprint of where the world stands: every object's name, shown state, position and rotation, and
    /// the saved progress. Two runs that ended alike give the same one, in a window or headless (what only the
    /// picture has is left out); a playback proves itself with it.
    /// </summary>
    public long Digest()
    {
        ulong h = 14695981039346656037UL;
        void Mix(ulong v) { h ^= v; h *= 1099511628211UL; }
        void MixFloat(float f) => Mix((uint)BitConverter.SingleToInt32Bits(f));
        void MixText(string s) { foreach (char c in s) Mix(c); Mix(0xFF); }
        foreach (var o in _objects)
        {
            if (o.DrawingOnly) continue;
            MixText(o.Name);
            Mix(o.ActiveInHierarchy ? 1UL : 0UL);
            var p = o.Transform.Position;
            var r = o.Transform.Rotation;
            MixFloat(p.X); MixFloat(p.Y); MixFloat(p.Z);
            MixFloat(r.X); MixFloat(r.Y); MixFloat(r.Z); MixFloat(r.W);
        }
        var keys = Store.Values.Keys.ToArray();
        Array.Sort(keys, StringComparer.Ordinal);
        foreach (var k in keys) { MixText(k); Mix((uint)Store.Values[k]); }
        // 52 bits: a report figure is a double, which holds that many exactly.
        return (long)(h & ((1UL << 52) - 1));
    }
}
