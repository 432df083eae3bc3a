namespace Quirelle.Module.Core;

/// <summary>The Vexa flavour's toast and clipboard bridge.</summary>
public class ShowToastVexa : ClipboardToast
{
    [ThreadStatic] public static ShowToastVexa? instance;

    protected override ClipboardToast? Registered { get => instance; set => instance = (ShowToastVexa?)value; }
}
