/*
 * A separate type with all behaviour in AnniversaryCardCopies, shared with SetAnniVersaryCardText.
 */
namespace Quirelle.Module.Theme;

public class SetAnniVersaryCardTextVexa : AnniversaryCardCopies
{
}
