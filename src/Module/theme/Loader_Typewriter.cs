/*
 * Adds nothing to LoadingTypewriter, which starts typing when created.
 */
namespace Quirelle.Module.Theme;

public class Loader_Typewriter : LoadingTypewriter
{
}
