/*
 * Adds nothing to AnniversaryCardCopies, so a change there also reaches
 * SetAnniVersaryCardTextVexa.
 */
namespace Quirelle.Module.Theme;

public class SetAnniVersaryCardText : AnniversaryCardCopies
{
}
