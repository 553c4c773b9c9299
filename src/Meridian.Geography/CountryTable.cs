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
/// One country object of the globe. <see cref="Feature"/> is the Natural Earth feature's name in the outline file;
/// <see cref="Part"/>, when set, takes only the feature's polygons inside the box, and the feature's row without a
/// box keeps the rest.
/// </summary>
public sealed record CountryOutline(string Id, string Feature, string DisplayName, LonLatBox? Part = null)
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
/// The single table of the globe's country objects: their ids and the display names as players know them. The order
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
        new("124", "Canada", "Canada"),
        new("484", "Mexico", "Mexico"),
        new("840", "United States of America", "United States"),
        new("320", "Guatemala", "Guatemala"),
        new("340", "Honduras", "Honduras"),
        new("558", "Nicaragua", "Nicaragua"),
        new("188", "Costa Rica", "Costa Rica"),
        new("591", "Panama", "Panama"),
        new("192", "Cuba", "Cuba"),
        new("214", "Dominican Rep.", "Dominican Republic"),
        new("332", "Haiti", "Haiti"),

        // South America; French Guiana is split from France's outline.
        new("076", "Brazil", "Brazil"),
        new("170", "Colombia", "Colombia"),
        new("152", "Chile", "Chile"),
        new("218", "Ecuador", "Ecuador"),
        new("604", "Peru", "Peru"),
        new("862", "Venezuela", "Venezuela"),
        new("328", "Guyana", "Guyana"),
        new("740", "Suriname", "Suriname"),
        new("FR-GF", "France", "French Guiana", new(-56, 1, -50, 7)),
        new("068", "Bolivia", "Bolivia"),
        new("032", "Argentina", "Argentina"),
        new("600", "Paraguay", "Paraguay"),
        new("858", "Uruguay", "Uruguay"),

        // Europe, with Russia, Kazakhstan, Turkey and the Caucasus.
        new("643", "Russia", "Russia"),
        new("804", "Ukraine", "Ukraine"),
        new("250", "France", "France"),
        new("724", "Spain", "Spain"),
        new("752", "Sweden", "Sweden"),
        new("578", "Norway", "Norway"),
        new("276", "Germany", "Germany"),
        new("246", "Finland", "Finland"),
        new("616", "Poland", "Poland"),
        new("380", "Italy", "Italy"),
        new("826", "United Kingdom", "United Kingdom"),
        new("642", "Romania", "Romania"),
        new("112", "Belarus", "Belarus"),
        new("398", "Kazakhstan", "Kazakhstan"),
        new("300", "Greece", "Greece"),
        new("100", "Bulgaria", "Bulgaria"),
        new("352", "Iceland", "Iceland"),
        new("348", "Hungary", "Hungary"),
        new("620", "Portugal", "Portugal"),
        new("040", "Austria", "Austria"),
        new("203", "Czechia", "Czechia"),
        new("688", "Serbia", "Serbia"),
        new("372", "Ireland", "Ireland"),
        new("440", "Lithuania", "Lithuania"),
        new("428", "Latvia", "Latvia"),
        new("191", "Croatia", "Croatia"),
        new("070", "Bosnia and Herz.", "Bosnia and Herzegovina"),
        new("703", "Slovakia", "Slovakia"),
        new("233", "Estonia", "Estonia"),
        new("208", "Denmark", "Denmark"),
        new("756", "Switzerland", "Switzerland"),
        new("528", "Netherlands", "Netherlands"),
        new("498", "Moldova", "Moldova"),
        new("056", "Belgium", "Belgium"),
        new("051", "Armenia", "Armenia"),
        new("008", "Albania", "Albania"),
        new("807", "Macedonia", "North Macedonia"),
        new("792", "Turkey", "Turkey"),
        new("705", "Slovenia", "Slovenia"),
        new("499", "Montenegro", "Montenegro"),
        new("031", "Azerbaijan", "Azerbaijan"),
        new("268", "Georgia", "Georgia"),

        // Asia.
        new("156", "China", "China"),
        new("356", "India", "India"),
        new("496", "Mongolia", "Mongolia"),
        new("392", "Japan", "Japan"),
        new("408", "North Korea", "North Korea"),
        new("410", "South Korea", "South Korea"),
        new("158", "Taiwan", "Taiwan"),
        new("704", "Vietnam", "Vietnam"),
        new("418", "Laos", "Laos"),
        new("116", "Cambodia", "Cambodia"),
        new("764", "Thailand", "Thailand"),
        new("104", "Myanmar", "Myanmar"),
        new("458", "Malaysia", "Malaysia"),
        new("702", "Singapore", "Singapore"),
        new("360", "Indonesia", "Indonesia"),
        new("608", "Philippines", "Philippines"),
        new("096", "Brunei", "Brunei"),
        new("626", "Timor-Leste", "Timor-Leste"),
        new("050", "Bangladesh", "Bangladesh"),
        new("064", "Bhutan", "Bhutan"),
        new("524", "Nepal", "Nepal"),
        new("144", "Sri Lanka", "Sri Lanka"),
        new("586", "Pakistan", "Pakistan"),
        new("004", "Afghanistan", "Afghanistan"),
        new("364", "Iran", "Iran"),
        new("368", "Iraq", "Iraq"),
        new("760", "Syria", "Syria"),
        new("422", "Lebanon", "Lebanon"),
        new("376", "Israel", "Israel"),
        new("275", "Palestine", "Palestine"),
        new("400", "Jordan", "Jordan"),
        new("682", "Saudi Arabia", "Saudi Arabia"),
        new("887", "Yemen", "Yemen"),
        new("512", "Oman", "Oman"),
        new("784", "United Arab Emirates", "United Arab Emirates"),
        new("634", "Qatar", "Qatar"),
        new("048", "Bahrain", "Bahrain"),
        new("414", "Kuwait", "Kuwait"),
        new("860", "Uzbekistan", "Uzbekistan"),
        new("795", "Turkmenistan", "Turkmenistan"),
        new("762", "Tajikistan", "Tajikistan"),
        new("417", "Kyrgyzstan", "Kyrgyzstan"),
        new("196", "Cyprus", "Cyprus") { Joins = ["N. Cyprus"] },

        // Africa: the 41 largest countries.
        new("012", "Algeria", "Algeria"),
        new("180", "Dem. Rep. Congo", "Democratic Republic of the Congo"),
        new("729", "Sudan", "Sudan"),
        new("434", "Libya", "Libya"),
        new("148", "Chad", "Chad"),
        new("562", "Niger", "Niger"),
        new("024", "Angola", "Angola"),
        new("466", "Mali", "Mali"),
        new("710", "South Africa", "South Africa"),
        new("231", "Ethiopia", "Ethiopia"),
        new("478", "Mauritania", "Mauritania"),
        new("818", "Egypt", "Egypt"),
        new("834", "Tanzania", "Tanzania"),
        new("566", "Nigeria", "Nigeria"),
        new("516", "Namibia", "Namibia"),
        new("508", "Mozambique", "Mozambique"),
        new("894", "Zambia", "Zambia"),
        new("728", "S. Sudan", "South Sudan"),
        new("706", "Somalia", "Somalia") { Joins = ["Somaliland"] },
        new("140", "Central African Rep.", "Central African Republic"),
        new("450", "Madagascar", "Madagascar"),
        new("072", "Botswana", "Botswana"),
        new("404", "Kenya", "Kenya"),
        new("120", "Cameroon", "Cameroon"),
        new("504", "Morocco", "Morocco"),
        new("716", "Zimbabwe", "Zimbabwe"),
        new("178", "Congo", "Republic of the Congo"),
        new("384", "Côte d'Ivoire", "Côte d'Ivoire"),
        new("854", "Burkina Faso", "Burkina Faso"),
        new("266", "Gabon", "Gabon"),
        new("324", "Guinea", "Guinea"),
        new("288", "Ghana", "Ghana"),
        new("800", "Uganda", "Uganda"),
        new("686", "Senegal", "Senegal"),
        new("788", "Tunisia", "Tunisia"),
        new("454", "Malawi", "Malawi"),
        new("232", "Eritrea", "Eritrea"),
        new("204", "Benin", "Benin"),
        new("430", "Liberia", "Liberia"),
        new("694", "Sierra Leone", "Sierra Leone"),
        new("768", "Togo", "Togo"),

        // The rest, alphabetical.
        new("248", "Åland", "Åland Islands"),
        new("016", "American Samoa", "American Samoa"),
        new("020", "Andorra", "Andorra"),
        new("660", "Anguilla", "Anguilla"),
        new("010", "Antarctica", "Antarctica"),
        new("028", "Antigua and Barb.", "Antigua and Barbuda"),
        new("533", "Aruba", "Aruba"),
        new("ashmore-and-cartier-is", "Ashmore and Cartier Is.", "Ashmore and Cartier Islands"),
        new("036", "Australia", "Australia"),
        new("indian-ocean-ter", "Indian Ocean Ter.", "Australian Indian Ocean Territories"),
        new("044", "Bahamas", "Bahamas"),
        new("052", "Barbados", "Barbados"),
        new("084", "Belize", "Belize"),
        new("060", "Bermuda", "Bermuda"),
        new("086", "Br. Indian Ocean Ter.", "British Indian Ocean Territory"),
        new("092", "British Virgin Is.", "British Virgin Islands"),
        new("108", "Burundi", "Burundi"),
        new("132", "Cabo Verde", "Cabo Verde"),
        new("136", "Cayman Is.", "Cayman Islands"),
        new("174", "Comoros", "Comoros"),
        new("184", "Cook Is.", "Cook Islands"),
        new("531", "Curaçao", "Curaçao"),
        new("262", "Djibouti", "Djibouti"),
        new("212", "Dominica", "Dominica"),
        new("222", "El Salvador", "El Salvador"),
        new("226", "Eq. Guinea", "Equatorial Guinea"),
        new("748", "eSwatini", "Eswatini"),
        new("238", "Falkland Is.", "Falkland Islands"),
        new("234", "Faeroe Is.", "Faroe Islands"),
        new("242", "Fiji", "Fiji"),
        new("258", "Fr. Polynesia", "French Polynesia"),
        new("260", "Fr. S. Antarctic Lands", "French Southern and Antarctic Lands"),
        new("270", "Gambia", "Gambia"),
        new("304", "Greenland", "Greenland"),
        new("308", "Grenada", "Grenada"),
        new("FR-GP", "France", "Guadeloupe", new(-62, 15.8, -61, 16.6)),
        new("316", "Guam", "Guam"),
        new("831", "Guernsey", "Guernsey"),
        new("624", "Guinea-Bissau", "Guinea-Bissau"),
        new("334", "Heard I. and McDonald Is.", "Heard Island and McDonald Islands"),
        new("344", "Hong Kong", "Hong Kong"),
        new("833", "Isle of Man", "Isle of Man"),
        new("388", "Jamaica", "Jamaica"),
        new("832", "Jersey", "Jersey"),
        new("296", "Kiribati", "Kiribati"),
        new("kosovo", "Kosovo", "Kosovo"),
        new("426", "Lesotho", "Lesotho"),
        new("438", "Liechtenstein", "Liechtenstein"),
        new("442", "Luxembourg", "Luxembourg"),
        new("446", "Macao", "Macao"),
        new("462", "Maldives", "Maldives"),
        new("470", "Malta", "Malta"),
        new("584", "Marshall Is.", "Marshall Islands"),
        new("FR-MQ", "France", "Martinique", new(-61.3, 14.3, -60.7, 15)),
        new("480", "Mauritius", "Mauritius"),
        new("FR-YT", "France", "Mayotte", new(44.5, -13.5, 45.5, -12.5)),
        new("583", "Micronesia", "Micronesia"),
        new("492", "Monaco", "Monaco"),
        new("500", "Montserrat", "Montserrat"),
        new("520", "Nauru", "Nauru"),
        new("540", "New Caledonia", "New Caledonia"),
        new("554", "New Zealand", "New Zealand"),
        new("570", "Niue", "Niue"),
        new("574", "Norfolk Island", "Norfolk Island"),
        new("580", "N. Mariana Is.", "Northern Mariana Islands"),
        new("585", "Palau", "Palau"),
        new("598", "Papua New Guinea", "Papua New Guinea"),
        new("612", "Pitcairn Is.", "Pitcairn Islands"),
        new("630", "Puerto Rico", "Puerto Rico"),
        new("FR-RE", "France", "Réunion", new(55, -21.5, 56, -20.5)),
        new("646", "Rwanda", "Rwanda"),
        new("652", "St-Barthélemy", "Saint Barthélemy"),
        new("654", "Saint Helena", "Saint Helena"),
        new("659", "St. Kitts and Nevis", "Saint Kitts and Nevis"),
        new("662", "Saint Lucia", "Saint Lucia"),
        new("663", "St-Martin", "Saint Martin"),
        new("666", "St. Pierre and Miquelon", "Saint Pierre and Miquelon"),
        new("670", "St. Vin. and Gren.", "Saint Vincent and the Grenadines"),
        new("882", "Samoa", "Samoa"),
        new("674", "San Marino", "San Marino"),
        new("678", "São Tomé and Principe", "São Tomé and Príncipe"),
        new("690", "Seychelles", "Seychelles"),
        new("siachen-glacier", "Siachen Glacier", "Siachen Glacier") { NoState = true },
        new("534", "Sint Maarten", "Sint Maarten"),
        new("090", "Solomon Is.", "Solomon Islands"),
        new("239", "S. Geo. and the Is.", "South Georgia and the South Sandwich Islands"),
        new("776", "Tonga", "Tonga"),
        new("780", "Trinidad and Tobago", "Trinidad and Tobago"),
        new("796", "Turks and Caicos Is.", "Turks and Caicos Islands"),
        new("850", "U.S. Virgin Is.", "United States Virgin Islands"),
        new("548", "Vanuatu", "Vanuatu"),
        new("336", "Vatican", "Vatican City"),
        new("876", "Wallis and Futuna Is.", "Wallis and Futuna"),
        new("732", "W. Sahara", "Western Sahara"),
    ];
}
