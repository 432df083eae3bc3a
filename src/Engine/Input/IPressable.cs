namespace Quirelle.Engine.Input;

/// <summary>Something a tap presses (a button); a scripted tap calls it as a user's click would.</summary>
public interface IPressable
{
    void Press();
}
