/*
 * Scales once through ScreenRatioScaler: 1080 by 2400 gives y = 2.222 / 1.78, about 1.25.
 */
namespace Quirelle.Module.Theme;

public class SetScaler : ScreenRatioScaler
{
}
