namespace Korvel.Engine.Animation;

/// <summary>Name hashes for states and triggers: 32-bit FNV-1a over the UTF-16 code units, the same in every run.</summary>
public static class AnimatorHash
{
    /// <summary>The hash of a name; equal names give equal hashes.</summary>
    public static int Of(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint h = 2166136261u;
        for (int i = 0; i < name.Length; i++)
        {
            h ^= name[i];
            h *= 16777619u;
        }

        return unchecked((int)h);
    }
}
