namespace Meridian.Geography;

/// <summary>
/// A rectangle in degrees that picks some polygons out of a feature: a polygon belongs to the box when the
/// centre of its bounding rectangle lies inside.
/// </summary>
public readonly record struct LonLatBox(double West, double South, double East, double North)
{
    public bool Contains(double lon, double lat) => lon >= West && lon <= East && lat >= South && lat <= North;
}

/// <summary>
/// One country object of the globe. <see cref="Alpha2"/> is the land's ISO 3166-1 alpha-2 code (Kosovo's is XK, the
/// code the standard leaves to its users and that the EU and CLDR give it), null for land without a code of its own.
/// <see cref="Feature"/> is the Natural Earth feature's name in the outline file; <see cref="Part"/>, when set, takes
/// only the feature's polygons inside the box, and the feature's row without a box keeps the rest.
/// </summary>
public sealed record CountryOutline(string Id, string? Alpha2, string Feature, string DisplayName, LonLatBox? Part = null)
{
    /// <summary>
    /// Other features of the file whose land is this country's: their polygons join this object, and no border is drawn
    /// or counted between them.
    /// </summary>
    public IReadOnlyList<string> Joins { get; init; } = [];

    /// <summary>
    /// Land with no state of its own: drawn like any land, but it is nobody's neighbour and not a country a player is
    /// told of (see <see cref="CountryData.NoState"/>).
    /// </summary>
    public bool NoState { get; init; }
}

/// <summary>
/// The single table of the globe's country objects: their ids (ISO 3166-1 numeric codes where the land has one),
/// their ISO 3166-1 alpha-2 codes and the display names as players know them. The order
/// of the rows is the order of <see cref="World.Countries"/>. Which countries the game asks, and under which progress
/// keys, is the game's business: it names the objects by <see cref="CountryOutline.Id"/>.
/// </summary>
/// <remarks>
/// Natural Earth draws two breakaway regions apart from the states they belong to: Somaliland's land is Somalia's and
/// Northern Cyprus's is Cyprus's, each joined to its state's object. The Siachen Glacier, which the file draws as a
/// feature of its own, is land with no state of its own.
/// France's outline is split: French Guiana ("FR-GF") and metropolitan France with Corsica ("250") are objects of their
/// own, and so are Guadeloupe, Martinique, Mayotte and Réunion, so that a tap on one is not a tap on another and
/// France's bounds do not span the oceans.
/// </remarks>
public static class CountryTable
{
    public static IReadOnlyList<CountryOutline> Entries { get; } =
    [
        // North America.
        new("124", "CA", "Canada", "Canada"),
        new("484", "MX", "Mexico", "Mexico"),
        new("840", "US", "United States of America", "United States"),
        new("320", "GT", "Guatemala", "Guatemala"),
        new("340", "HN", "Honduras", "Honduras"),
        new("558", "NI", "Nicaragua", "Nicaragua"),
        new("188", "CR", "Costa Rica", "Costa Rica"),
        new("591", "PA", "Panama", "Panama"),
        new("192", "CU", "Cuba", "Cuba"),
        new("214", "DO", "Dominican Rep.", "Dominican Republic"),
        new("332", "HT", "Haiti", "Haiti"),

        // South America; French Guiana is split from France's outline.
        new("076", "BR", "Brazil", "Brazil"),
        new("170", "CO", "Colombia", "Colombia"),
        new("152", "CL", "Chile", "Chile"),
        new("218", "EC", "Ecuador", "Ecuador"),
        new("604", "PE", "Peru", "Peru"),
        new("862", "VE", "Venezuela", "Venezuela"),
        new("328", "GY", "Guyana", "Guyana"),
        new("740", "SR", "Suriname", "Suriname"),
        new("FR-GF", "GF", "France", "French Guiana", new(-56, 1, -50, 7)),
        new("068", "BO", "Bolivia", "Bolivia"),
        new("032", "AR", "Argentina", "Argentina"),
        new("600", "PY", "Paraguay", "Paraguay"),
        new("858", "UY", "Uruguay", "Uruguay"),

        // Europe, with Russia, Kazakhstan, Turkey and the Caucasus.
        new("643", "RU", "Russia", "Russia"),
        new("804", "UA", "Ukraine", "Ukraine"),
        new("250", "FR", "France", "France"),
        new("724", "ES", "Spain", "Spain"),
        new("752", "SE", "Sweden", "Sweden"),
        new("578", "NO", "Norway", "Norway"),
        new("276", "DE", "Germany", "Germany"),
        new("246", "FI", "Finland", "Finland"),
        new("616", "PL", "Poland", "Poland"),
        new("380", "IT", "Italy", "Italy"),
        new("826", "GB", "United Kingdom", "United Kingdom"),
        new("642", "RO", "Romania", "Romania"),
        new("112", "BY", "Belarus", "Belarus"),
        new("398", "KZ", "Kazakhstan", "Kazakhstan"),
        new("300", "GR", "Greece", "Greece"),
        new("100", "BG", "Bulgaria", "Bulgaria"),
        new("352", "IS", "Iceland", "Iceland"),
        new("348", "HU", "Hungary", "Hungary"),
        new("620", "PT", "Portugal", "Portugal"),
        new("040", "AT", "Austria", "Austria"),
        new("203", "CZ", "Czechia", "Czechia"),
        new("688", "RS", "Serbia", "Serbia"),
        new("372", "IE", "Ireland", "Ireland"),
        new("440", "LT", "Lithuania", "Lithuania"),
        new("428", "LV", "Latvia", "Latvia"),
        new("191", "HR", "Croatia", "Croatia"),
        new("070", "BA", "Bosnia and Herz.", "Bosnia and Herzegovina"),
        new("703", "SK", "Slovakia", "Slovakia"),
        new("233", "EE", "Estonia", "Estonia"),
        new("208", "DK", "Denmark", "Denmark"),
        new("756", "CH", "Switzerland", "Switzerland"),
        new("528", "NL", "Netherlands", "Netherlands"),
        new("498", "MD", "Moldova", "Moldova"),
        new("056", "BE", "Belgium", "Belgium"),
        new("051", "AM", "Armenia", "Armenia"),
        new("008", "AL", "Albania", "Albania"),
        new("807", "MK", "Macedonia", "North Macedonia"),
        new("792", "TR", "Turkey", "Turkey"),
        new("705", "SI", "Slovenia", "Slovenia"),
        new("499", "ME", "Montenegro", "Montenegro"),
        new("031", "AZ", "Azerbaijan", "Azerbaijan"),
        new("268", "GE", "Georgia", "Georgia"),

        // Asia.
        new("156", "CN", "China", "China"),
        new("356", "IN", "India", "India"),
        new("496", "MN", "Mongolia", "Mongolia"),
        new("392", "JP", "Japan", "Japan"),
        new("408", "KP", "North Korea", "North Korea"),
        new("410", "KR", "South Korea", "South Korea"),
        new("158", "TW", "Taiwan", "Taiwan"),
        new("704", "VN", "Vietnam", "Vietnam"),
        new("418", "LA", "Laos", "Laos"),
        new("116", "KH", "Cambodia", "Cambodia"),
        new("764", "TH", "Thailand", "Thailand"),
        new("104", "MM", "Myanmar", "Myanmar"),
        new("458", "MY", "Malaysia", "Malaysia"),
        new("702", "SG", "Singapore", "Singapore"),
        new("360", "ID", "Indonesia", "Indonesia"),
        new("608", "PH", "Philippines", "Philippines"),
        new("096", "BN", "Brunei", "Brunei"),
        new("626", "TL", "Timor-Leste", "Timor-Leste"),
        new("050", "BD", "Bangladesh", "Bangladesh"),
        new("064", "BT", "Bhutan", "Bhutan"),
        new("524", "NP", "Nepal", "Nepal"),
        new("144", "LK", "Sri Lanka", "Sri Lanka"),
        new("586", "PK", "Pakistan", "Pakistan"),
        new("004", "AF", "Afghanistan", "Afghanistan"),
        new("364", "IR", "Iran", "Iran"),
        new("368", "IQ", "Iraq", "Iraq"),
        new("760", "SY", "Syria", "Syria"),
        new("422", "LB", "Lebanon", "Lebanon"),
        new("376", "IL", "Israel", "Israel"),
        new("275", "PS", "Palestine", "Palestine"),
        new("400", "JO", "Jordan", "Jordan"),
        new("682", "SA", "Saudi Arabia", "Saudi Arabia"),
        new("887", "YE", "Yemen", "Yemen"),
        new("512", "OM", "Oman", "Oman"),
        new("784", "AE", "United Arab Emirates", "United Arab Emirates"),
        new("634", "QA", "Qatar", "Qatar"),
        new("048", "BH", "Bahrain", "Bahrain"),
        new("414", "KW", "Kuwait", "Kuwait"),
        new("860", "UZ", "Uzbekistan", "Uzbekistan"),
        new("795", "TM", "Turkmenistan", "Turkmenistan"),
        new("762", "TJ", "Tajikistan", "Tajikistan"),
        new("417", "KG", "Kyrgyzstan", "Kyrgyzstan"),
        new("196", "CY", "Cyprus", "Cyprus") { Joins = ["N. Cyprus"] },

        // Africa: the 41 largest countries.
        new("012", "DZ", "Algeria", "Algeria"),
        new("180", "CD", "Dem. Rep. Congo", "Democratic Republic of the Congo"),
        new("729", "SD", "Sudan", "Sudan"),
        new("434", "LY", "Libya", "Libya"),
        new("148", "TD", "Chad", "Chad"),
        new("562", "NE", "Niger", "Niger"),
        new("024", "AO", "Angola", "Angola"),
        new("466", "ML", "Mali", "Mali"),
        new("710", "ZA", "South Africa", "South Africa"),
        new("231", "ET", "Ethiopia", "Ethiopia"),
        new("478", "MR", "Mauritania", "Mauritania"),
        new("818", "EG", "Egypt", "Egypt"),
        new("834", "TZ", "Tanzania", "Tanzania"),
        new("566", "NG", "Nigeria", "Nigeria"),
        new("516", "NA", "Namibia", "Namibia"),
        new("508", "MZ", "Mozambique", "Mozambique"),
        new("894", "ZM", "Zambia", "Zambia"),
        new("728", "SS", "S. Sudan", "South Sudan"),
        new("706", "SO", "Somalia", "Somalia") { Joins = ["Somaliland"] },
        new("140", "CF", "Central African Rep.", "Central African Republic"),
        new("450", "MG", "Madagascar", "Madagascar"),
        new("072", "BW", "Botswana", "Botswana"),
        new("404", "KE", "Kenya", "Kenya"),
        new("120", "CM", "Cameroon", "Cameroon"),
        new("504", "MA", "Morocco", "Morocco"),
        new("716", "ZW", "Zimbabwe", "Zimbabwe"),
        new("178", "CG", "Congo", "Republic of the Congo"),
        new("384", "CI", "Côte d'Ivoire", "Côte d'Ivoire"),
        new("854", "BF", "Burkina Faso", "Burkina Faso"),
        new("266", "GA", "Gabon", "Gabon"),
        new("324", "GN", "Guinea", "Guinea"),
        new("288", "GH", "Ghana", "Ghana"),
        new("800", "UG", "Uganda", "Uganda"),
        new("686", "SN", "Senegal", "Senegal"),
        new("788", "TN", "Tunisia", "Tunisia"),
        new("454", "MW", "Malawi", "Malawi"),
        new("232", "ER", "Eritrea", "Eritrea"),
        new("204", "BJ", "Benin", "Benin"),
        new("430", "LR", "Liberia", "Liberia"),
        new("694", "SL", "Sierra Leone", "Sierra Leone"),
        new("768", "TG", "Togo", "Togo"),

        // The rest, alphabetical.
        new("248", "AX", "Åland", "Åland Islands"),
        new("016", "AS", "American Samoa", "American Samoa"),
        new("020", "AD", "Andorra", "Andorra"),
        new("660", "AI", "Anguilla", "Anguilla"),
        new("010", "AQ", "Antarctica", "Antarctica"),
        new("028", "AG", "Antigua and Barb.", "Antigua and Barbuda"),
        new("533", "AW", "Aruba", "Aruba"),
        new("ashmore-and-cartier-is", null, "Ashmore and Cartier Is.", "Ashmore and Cartier Islands"),
        new("036", "AU", "Australia", "Australia"),
        new("indian-ocean-ter", null, "Indian Ocean Ter.", "Australian Indian Ocean Territories"),
        new("044", "BS", "Bahamas", "Bahamas"),
        new("052", "BB", "Barbados", "Barbados"),
        new("084", "BZ", "Belize", "Belize"),
        new("060", "BM", "Bermuda", "Bermuda"),
        new("086", "IO", "Br. Indian Ocean Ter.", "British Indian Ocean Territory"),
        new("092", "VG", "British Virgin Is.", "British Virgin Islands"),
        new("108", "BI", "Burundi", "Burundi"),
        new("132", "CV", "Cabo Verde", "Cabo Verde"),
        new("136", "KY", "Cayman Is.", "Cayman Islands"),
        new("174", "KM", "Comoros", "Comoros"),
        new("184", "CK", "Cook Is.", "Cook Islands"),
        new("531", "CW", "Curaçao", "Curaçao"),
        new("262", "DJ", "Djibouti", "Djibouti"),
        new("212", "DM", "Dominica", "Dominica"),
        new("222", "SV", "El Salvador", "El Salvador"),
        new("226", "GQ", "Eq. Guinea", "Equatorial Guinea"),
        new("748", "SZ", "eSwatini", "Eswatini"),
        new("238", "FK", "Falkland Is.", "Falkland Islands"),
        new("234", "FO", "Faeroe Is.", "Faroe Islands"),
        new("242", "FJ", "Fiji", "Fiji"),
        new("258", "PF", "Fr. Polynesia", "French Polynesia"),
        new("260", "TF", "Fr. S. Antarctic Lands", "French Southern and Antarctic Lands"),
        new("270", "GM", "Gambia", "Gambia"),
        new("304", "GL", "Greenland", "Greenland"),
        new("308", "GD", "Grenada", "Grenada"),
        new("FR-GP", "GP", "France", "Guadeloupe", new(-62, 15.8, -61, 16.6)),
        new("316", "GU", "Guam", "Guam"),
        new("831", "GG", "Guernsey", "Guernsey"),
        new("624", "GW", "Guinea-Bissau", "Guinea-Bissau"),
        new("334", "HM", "Heard I. and McDonald Is.", "Heard Island and McDonald Islands"),
        new("344", "HK", "Hong Kong", "Hong Kong"),
        new("833", "IM", "Isle of Man", "Isle of Man"),
        new("388", "JM", "Jamaica", "Jamaica"),
        new("832", "JE", "Jersey", "Jersey"),
        new("296", "KI", "Kiribati", "Kiribati"),
        new("kosovo", "XK", "Kosovo", "Kosovo"),
        new("426", "LS", "Lesotho", "Lesotho"),
        new("438", "LI", "Liechtenstein", "Liechtenstein"),
        new("442", "LU", "Luxembourg", "Luxembourg"),
        new("446", "MO", "Macao", "Macao"),
        new("462", "MV", "Maldives", "Maldives"),
        new("470", "MT", "Malta", "Malta"),
        new("584", "MH", "Marshall Is.", "Marshall Islands"),
        new("FR-MQ", "MQ", "France", "Martinique", new(-61.3, 14.3, -60.7, 15)),
        new("480", "MU", "Mauritius", "Mauritius"),
        new("FR-YT", "YT", "France", "Mayotte", new(44.5, -13.5, 45.5, -12.5)),
        new("583", "FM", "Micronesia", "Micronesia"),
        new("492", "MC", "Monaco", "Monaco"),
        new("500", "MS", "Montserrat", "Montserrat"),
        new("520", "NR", "Nauru", "Nauru"),
        new("540", "NC", "New Caledonia", "New Caledonia"),
        new("554", "NZ", "New Zealand", "New Zealand"),
        new("570", "NU", "Niue", "Niue"),
        new("574", "NF", "Norfolk Island", "Norfolk Island"),
        new("580", "MP", "N. Mariana Is.", "Northern Mariana Islands"),
        new("585", "PW", "Palau", "Palau"),
        new("598", "PG", "Papua New Guinea", "Papua New Guinea"),
        new("612", "PN", "Pitcairn Is.", "Pitcairn Islands"),
        new("630", "PR", "Puerto Rico", "Puerto Rico"),
        new("FR-RE", "RE", "France", "Réunion", new(55, -21.5, 56, -20.5)),
        new("646", "RW", "Rwanda", "Rwanda"),
        new("652", "BL", "St-Barthélemy", "Saint Barthélemy"),
        new("654", "SH", "Saint Helena", "Saint Helena"),
        new("659", "KN", "St. Kitts and Nevis", "Saint Kitts and Nevis"),
        new("662", "LC", "Saint Lucia", "Saint Lucia"),
        new("663", "MF", "St-Martin", "Saint Martin"),
        new("666", "PM", "St. Pierre and Miquelon", "Saint Pierre and Miquelon"),
        new("670", "VC", "St. Vin. and Gren.", "Saint Vincent and the Grenadines"),
        new("882", "WS", "Samoa", "Samoa"),
        new("674", "SM", "San Marino", "San Marino"),
        new("678", "ST", "São Tomé and Principe", "São Tomé and Príncipe"),
        new("690", "SC", "Seychelles", "Seychelles"),
        new("siachen-glacier", null, "Siachen Glacier", "Siachen Glacier") { NoState = true },
        new("534", "SX", "Sint Maarten", "Sint Maarten"),
        new("090", "SB", "Solomon Is.", "Solomon Islands"),
        new("239", "GS", "S. Geo. and the Is.", "South Georgia and the South Sandwich Islands"),
        new("776", "TO", "Tonga", "Tonga"),
        new("780", "TT", "Trinidad and Tobago", "Trinidad and Tobago"),
        new("796", "TC", "Turks and Caicos Is.", "Turks and Caicos Islands"),
        new("850", "VI", "U.S. Virgin Is.", "United States Virgin Islands"),
        new("548", "VU", "Vanuatu", "Vanuatu"),
        new("336", "VA", "Vatican", "Vatican City"),
        new("876", "WF", "Wallis and Futuna Is.", "Wallis and Futuna"),
        new("732", "EH", "W. Sahara", "Western Sahara"),
    ];
}
