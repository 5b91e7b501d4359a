namespace Kestrel.Game;

// The screen-text table per language; filled in with its markup and language choice.
public sealed partial class StringBagStorage
{
}
