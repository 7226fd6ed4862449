using Kerbside.Game.Frontend;

namespace Kerbside.Game.Tests.Kit;

internal static class PickerAssert
{
    /// <summary>Only the option at that index shows its chosen picture; the others show their plain one.</summary>
    public static void Shows(ChoicePicker picker, int index)
    {
        for (var i = 0; i < picker.Options.Count; i++)
        {
            var o = picker.Options[i];
            Assert.Same(i == index ? o.Chosen : o.Plain, o.Image.Picture);
        }
    }
}
