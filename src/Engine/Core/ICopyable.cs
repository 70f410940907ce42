namespace Engine;

/// <summary>
/// A field value that Instantiate copies itself (instead of sharing it), mapping references to objects of the
/// copied hierarchy through <paramref name="remap"/>.
/// </summary>
public interface ICopyable
{
    object CopyFor(Func<object?, object?> remap);
}
