/*
 * Fixed values for the "d" environment, which EnvironmentLocal inherits except for the address, so
 * a key changed here changes there too.
 */
namespace Qrn.Client.Services.Environments;

public class EnvironmentDev : EnvironmentBase
{
    public override string Initial => "d";

    public override string ServiceUrl => "https://dev.qrn-service.invalid";

    public override string OfferwallAndroidKey => "rOsjXFF-rEPEHNgOSHV3OEWOkiJxFP6soi3k-SiwKqiX7DYkPKYUZU6bm_WV";

    public override string OfferwallIosKey => "1MWW3dhxwCKVCGifw-4ZdI52McN4vEsUDWcTXec_RJvk4PjrQz-1uao_mtcX";
}
