namespace Quirelle.Module.Core;

/// <summary>The standard flavour's toast and clipboard bridge.</summary>
public class ShowToast : ClipboardToast
{
    [ThreadStatic] public static ShowToast? instance;

    protected override ClipboardToast? Registered { get => instance; set => instance = (ShowToast?)value; }
}
