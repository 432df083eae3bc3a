/*
 * Scales once through ScreenRatioScaler: 600 by 1200 gives x = 0.5 / 0.56, about 0.89.
 */
namespace Quirelle.Module.Theme;

public class SetScalerVexa : ScreenRatioScaler
{
}
